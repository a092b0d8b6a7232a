using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>Short haptic pulses; off when the "HAPTIC_ON" preference is 0. Desktop builds only count them.</summary>
public sealed class HapticController : SingleInstance<HapticController>
{
    public const string KeyHapticOn = "HAPTIC_ON";

    public bool isHapticOn = true;
    /// <summary>Pulses asked for so far.</summary>
    public int pulseCount;

    /// <summary>The running controller, made on first use.</summary>
    public static new HapticController Instance
    {
        get
        {
            CreateWhenMissing = true;
            return SingleInstance<HapticController>.Instance;
        }
    }

    protected override bool KeepAcrossLoads => true;

    protected override void OnRegistered() => isHapticOn = Runtime.Prefs.GetInt(KeyHapticOn, 1) == 1;

    /// <summary>One short pulse.</summary>
    public void VibrateOne()
    {
        if (isHapticOn) pulseCount++;
    }

    public void SetOnOff(bool isOn)
    {
        isHapticOn = isOn;
        Runtime.Prefs.SetInt(KeyHapticOn, isOn ? 1 : 0);
    }

    /// <summary>One pulse through the controller of the running scene, made on first use.</summary>
    public static void Pulse() => Instance?.VibrateOne();
}
