#nullable enable
using NivraSdk;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The short pulse after the player's actions (picks, drops, payments), and repeating patterns;
/// off when the "HAPTIC_ON" preference is 0. The pulse goes to the runtime's
/// <see cref="IHapticDevice"/> (a gamepad's rumble) when one is supported; without one it is
/// only counted.
/// </summary>
public sealed class HapticController : NivraVibrationBase<HapticController>
{
    public const string KeyHapticOn = "HAPTIC_ON";
    public const float PulseAmplitude = 0.08f;
    public const float PulseSeconds = 0.03f;

    public bool isHapticOn = true;
    /// <summary>Pulses played (or, without a device, that would have played) so far.</summary>
    public int pulseCount;

    /// <summary>The running controller, made on first use.</summary>
    public static new HapticController? Instance => InstanceOrNew;

    public static HapticController? instance => Instance;

    protected override bool PatternAllowed => isHapticOn;

    protected override void OnRegistered() => isHapticOn = Runtime.Prefs.GetInt(KeyHapticOn, 1) == 1;

    /// <summary>One short pulse.</summary>
    public override void VibrateOne()
    {
        if (!isHapticOn) return;
        pulseCount++;
        var device = Runtime.Services.Get<IHapticDevice>();
        if (device != null && device.Supported) device.Pulse(PulseAmplitude, PulseSeconds);
    }

    public void SetOnOff(bool isOn)
    {
        isHapticOn = isOn;
        Runtime.Prefs.SetInt(KeyHapticOn, isOn ? 1 : 0);
        if (!isOn) StopVibrate();
    }

    /// <summary>One pulse through the running controller, made on first use.</summary>
    public static void Pulse() => Instance?.VibrateOne();
}
