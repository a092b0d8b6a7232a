using System.Numerics;

namespace TinyDiner.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    A, D, S, W, Q, E, R, F, B, M, P,
    C, H, U, V,
    F1, F2, F3, F11, F12,
    Count,
}

/// <summary>
/// Input as the game sees it during one frame. The host writes into <see cref="Feed"/> at any
/// time; the frame loop's input snapshot copies it, so a frame reads one consistent state.
/// Pointer positions are in screen pixels, top-left origin.
/// </summary>
public sealed class InputState
{
    public sealed class InputFeed
    {
        public Vector2 PointerPosition;
        public bool PointerHeld;
        public Vector2 Stick;               // a gamepad's left stick, -1..1 per axis (+Y up)
        public readonly bool[] Keys = new bool[(int)Key.Count];
        public float Scroll;
    }

    public InputFeed Feed { get; } = new();

    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] previousKeys = new bool[(int)Key.Count];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 Stick { get; private set; }
    public float Scroll { get; private set; }

    /// <summary>Set by the UI when the pointer went down on a receiving element this press, so the world ignores it.</summary>
    public bool PointerCapturedByUI { get; set; }

    public bool GetKey(Key k) => keys[(int)k];
    public bool GetKeyDown(Key k) => keys[(int)k] && !previousKeys[(int)k];

    /// <summary>Keyboard steering (WASD / arrows) as a -1..1 vector, +Y up the screen.</summary>
    public Vector2 KeyAxis
    {
        get
        {
            float x = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
            float y = (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f);
            var v = new Vector2(x, y);
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    internal void Snapshot()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(Feed.Keys, keys, keys.Length);
        bool wasHeld = PointerHeld;
        PointerHeld = Feed.PointerHeld;
        PointerDown = PointerHeld && !wasHeld;
        PointerUp = !PointerHeld && wasHeld;
        if (PointerDown) PointerCapturedByUI = false;
        PointerPosition = Feed.PointerPosition;
        Stick = Feed.Stick;
        Scroll = Feed.Scroll;
        Feed.Scroll = 0f;
    }
}
