using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>Copies the mouse, the keyboard and gamepad 0 into the runtime's input feed.</summary>
public static class InputMapper
{
    public const float StickDeadZone = 0.2f;
    private const int Pad = 0;

    private static readonly (Key key, KeyboardKey raylib)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.S, KeyboardKey.S), (Key.W, KeyboardKey.W),
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E), (Key.R, KeyboardKey.R), (Key.F, KeyboardKey.F),
        (Key.B, KeyboardKey.B), (Key.M, KeyboardKey.M), (Key.P, KeyboardKey.P),
        (Key.C, KeyboardKey.C), (Key.H, KeyboardKey.H), (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    };

    public static void Feed(InputState.InputFeed feed)
    {
        feed.PointerPosition = Raylib.GetMousePosition();
        feed.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        feed.Scroll += Raylib.GetMouseWheelMove();

        for (int i = 0; i < Keys.Length; i++)
            feed.Keys[(int)Keys[i].key] = Raylib.IsKeyDown(Keys[i].raylib);

        if (Raylib.IsGamepadAvailable(Pad))
        {
            var raw = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            feed.Stick = StickFromPad(raw);
            // the bottom face button confirms, the right one backs out
            feed.Keys[(int)Key.Enter] |= Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);
            feed.Keys[(int)Key.Escape] |= Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight);
        }
        else feed.Stick = Vector2.Zero;
    }

    /// <summary>
    /// A pad's raw stick (+Y down) as the game's stick (+Y up): nothing inside the dead zone,
    /// then rescaled so the edge of the dead zone is 0 and full deflection is 1.
    /// </summary>
    public static Vector2 StickFromPad(Vector2 raw)
    {
        var v = new Vector2(raw.X, -raw.Y);
        float len = v.Length();
        if (!(len > StickDeadZone)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }
}
