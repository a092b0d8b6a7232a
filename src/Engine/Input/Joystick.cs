using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>How the joystick's base is placed when the pointer drags it.</summary>
public enum JoystickMode
{
    /// <summary>The base stays at <see cref="Joystick.RestPosition"/>.</summary>
    Fixed,
    /// <summary>The base appears where the press began and stays there.</summary>
    Floating,
    /// <summary>The base appears where the press began and is pulled along when the finger goes past the radius.</summary>
    Dynamic,
}

public enum JoystickSource { None, Pointer, Keys, Gamepad }

/// <summary>A rectangle in screen pixels (top-left origin).</summary>
public readonly struct ScreenRect
{
    public readonly float X, Y, Width, Height;
    public ScreenRect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The on-screen two-axis joystick. A pointer press (not taken by the UI, inside
/// <see cref="Area"/> when set) drags the handle; its offset from the base over
/// <see cref="Radius"/> pixels gives the deflection, +X right and +Y up the screen. Without a
/// drag the gamepad's left stick, then WASD / arrow keys steer. The deflection is clamped to
/// −1..1 per axis and to length 1. Values are read fresh once per frame on first use, so a
/// fixed step reads this frame's input.
/// </summary>
public sealed class Joystick : Component
{
    private int processedFrame = -1;
    private bool wasHeld, dragging;
    private Vector2 value, basePos, handlePos;
    private JoystickSource source;

    public JoystickMode Mode { get; set; } = JoystickMode.Floating;

    /// <summary>Handle travel from the base, in screen pixels.</summary>
    public float Radius { get; set; } = 100f;

    /// <summary>Deflections shorter than this (0..1) read as none; longer ones are rescaled from it.</summary>
    public float DeadZone { get; set; }

    /// <summary>Dead zone of the gamepad stick (its rest position drifts).</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>Where the base is drawn at rest, and where it stays in <see cref="JoystickMode.Fixed"/>.</summary>
    public Vector2 RestPosition { get; set; }

    /// <summary>Where a press may start the joystick; none means anywhere on screen.</summary>
    public ScreenRect? Area { get; set; }

    public bool UseKeyboard { get; set; } = true;
    public bool UseGamepad { get; set; } = true;

    public float Horizontal { get { Refresh(); return value.X; } }
    public float Vertical { get { Refresh(); return value.Y; } }
    public Vector2 Direction { get { Refresh(); return value; } }
    public bool IsDragging { get { Refresh(); return dragging; } }
    public JoystickSource Source { get { Refresh(); return source; } }

    /// <summary>Base of the widget in screen pixels, for drawing.</summary>
    public Vector2 BasePosition { get { Refresh(); return basePos; } }

    /// <summary>Handle of the widget in screen pixels, for drawing.</summary>
    public Vector2 HandlePosition { get { Refresh(); return handlePos; } }

    protected internal override void Update() => Refresh();

    protected internal override void OnDisable()
    {
        dragging = false;
        value = Vector2.Zero;
        source = JoystickSource.None;
        basePos = handlePos = RestPosition;
        processedFrame = -1;
    }

    /// <summary>Reads this frame's input unless already done (switched off: no deflection).</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled)
        {
            dragging = false;
            value = Vector2.Zero;
            source = JoystickSource.None;
            basePos = handlePos = RestPosition;
            return;
        }
        int frame = Time.FrameCount;
        if (frame == processedFrame) return;
        processedFrame = frame;
        Process(Runtime.Input);
    }

    private void Process(InputState input)
    {
        bool held = input.PointerHeld;
        var pos = input.PointerPosition;
        if (held && !wasHeld)
        {
            bool ignored = input.PointerCapturedByUI || (Area is ScreenRect area && !area.Contains(pos));
            dragging = !ignored;
            if (dragging) basePos = Mode == JoystickMode.Fixed ? RestPosition : pos;
        }
        // the UI may claim the press after it began (it hit-tests later in the frame)
        if (!held || input.PointerCapturedByUI) dragging = false;
        wasHeld = held;

        float radius = MathF.Max(1f, Radius);
        var v = Vector2.Zero;
        if (dragging)
        {
            if (Mode == JoystickMode.Fixed) basePos = RestPosition;
            var off = pos - basePos;
            float len = off.Length();
            if (Mode == JoystickMode.Dynamic && len > radius)
            {
                basePos += off / len * (len - radius);
                off = pos - basePos;
            }
            v = new Vector2(off.X, -off.Y) / radius; // screen Y grows downward
            source = JoystickSource.Pointer;
        }
        else
        {
            basePos = RestPosition;
            source = JoystickSource.None;
            var stick = input.Stick;
            float sl = stick.Length();
            if (UseGamepad && sl > StickDeadZone && sl > 1e-6f)
            {
                v = stick / sl * (MathF.Min(sl, 1f) - StickDeadZone) / (1f - StickDeadZone);
                source = JoystickSource.Gamepad;
            }
            else if (UseKeyboard)
            {
                v = input.KeyAxis;
                if (v != Vector2.Zero) source = JoystickSource.Keys;
            }
        }
        v = ClampDeflection(v, DeadZone);
        value = v;
        handlePos = basePos + new Vector2(v.X, -v.Y) * radius;
        if (v == Vector2.Zero && source != JoystickSource.Pointer) source = JoystickSource.None;
    }

    /// <summary>Clamps to −1..1 per axis and length 1, then applies the dead zone.</summary>
    internal static Vector2 ClampDeflection(Vector2 v, float deadZone)
    {
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        v = Vector2.Clamp(v, new Vector2(-1f), Vector2.One);
        float len = v.Length();
        if (len > 1f) { v /= len; len = 1f; }
        float dz = Math.Clamp(deadZone, 0f, 0.99f);
        if (dz > 0f)
        {
            if (len <= dz) return Vector2.Zero;
            v *= (len - dz) / (1f - dz) / len;
        }
        return v;
    }
}
