#nullable enable
using System.Collections;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// A single-instance controller of short pulses with a repeating pattern: after a first delay,
/// one pulse every <see cref="delay"/> seconds while <see cref="countdown"/> lasts.
/// </summary>
public abstract class NivraVibrationBase<T> : SingleInstance<T> where T : NivraVibrationBase<T>
{
    public RoutineHandle ieVibration;
    public float duration;
    public float delay;
    public float countdown;

    protected override bool KeepAcrossLoads => true;

    /// <summary>Whether a pattern may start now.</summary>
    protected virtual bool PatternAllowed => true;

    public abstract void VibrateOne();

    public void StartVibrate(float duration, float delayFirst, float delayTurn)
    {
        if (!PatternAllowed) return;
        this.duration = duration;
        countdown = duration;
        delay = delayTurn;
        StopVibrate();
        ieVibration = StartRoutine(IEVibration(delayFirst));
    }

    public void StopVibrate()
    {
        if (ieVibration.IsRunning) StopRoutine(ieVibration);
        ieVibration = default;
    }

    private IEnumerator IEVibration(float delayFirst)
    {
        if (delayFirst > 0f) yield return new WaitSeconds(delayFirst);
        // a pause of zero would pulse forever within one frame
        float step = Math.Max(delay, 0.01f);
        var wait = new WaitSeconds(step);
        while (countdown > 0f)
        {
            VibrateOne();
            yield return wait;
            countdown -= step;
        }
    }
}

/// <summary>The SDK's device vibration; on the desktop a gamepad's rumble where one is connected.</summary>
public sealed class NivraVibrationManager : NivraVibrationBase<NivraVibrationManager>
{
    public const float PulseSeconds = 0.03f;
    /// <summary>Pulses asked for so far.</summary>
    public int pulseCount;

    public static NivraVibrationManager? instance => Instance;

    public override void VibrateOne()
    {
        pulseCount++;
        var device = Runtime.Services.Get<IHapticDevice>();
        if (device != null && device.Supported) device.Pulse(1f, PulseSeconds);
    }
}
