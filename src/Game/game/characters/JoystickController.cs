#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Holds the joystick-mode preference and applies it: floating when fixed is chosen, dynamic otherwise.</summary>
public sealed class JoystickController : SingleInstance<JoystickController>
{
    public const string PrefJoystickFixed = "JOYSTICK_FIXED";

    private static readonly RuntimeValue<bool> joystickFixed = new();

    /// <summary>The joystick-mode preference of the runtime (read at Start).</summary>
    public static bool isJoystickFixed
    {
        get => joystickFixed.Value;
        set => joystickFixed.Value = value;
    }
    public Joystick? _joystick;

    public static JoystickController? instance => Instance;

    protected override void Start()
    {
        isJoystickFixed = Runtime.Prefs.GetInt(PrefJoystickFixed, 0) == 1;
        LoadJoystick();
    }

    public void LoadJoystick()
    {
        _joystick ??= GetComponent<Joystick>();
        if (_joystick != null) _joystick.Mode = isJoystickFixed ? JoystickMode.Floating : JoystickMode.Dynamic;
    }

    public void SetJoystickFixed(bool isFixed)
    {
        isJoystickFixed = isFixed;
        Runtime.Prefs.SetInt(PrefJoystickFixed, isFixed ? 1 : 0);
        LoadJoystick();
    }
}
