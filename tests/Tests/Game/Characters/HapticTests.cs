/*
 * Covers vibration patterns and two helpers, one that keeps a collider passable and one that holds
 * a marker's heading. The vibration tests register a recording device as the haptic service and
 * then read back its pulses with their times. The device must be registered before a pattern
 * starts, and the clock has to run for the pulses to arrive.
 */
using System.Numerics;
using NivraSdk;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Characters;

public class HapticTests
{
    /// <summary>
    /// Stores each pulse with the game time at which it came, so tests can check rhythm as well as
    /// number. R has to be set before the first pulse, because the time is read from it.
    /// </summary>
    private sealed class Rumble : IHapticDevice
    {
        public bool Supported { get; set; } = true;
        public readonly List<(float amplitude, float seconds, double at)> Pulses = new();
        public Runtime R;
        public void Pulse(float amplitude, float seconds) => Pulses.Add((amplitude, seconds, R.Time.TimeAsDouble));
    }

    [Fact]
    public void A_pattern_pulses_every_turn_after_its_first_delay_and_off_plays_nothing()
    {
        using var h = new Harness();
        var rumble = new Rumble { R = h.Runtime };
        h.Runtime.Services.Register<IHapticDevice>(rumble);
        var haptic = HapticController.Instance;
        // The arguments act as length, first delay and interval: 1 / 0.25 gives four pulses. None
        // has come by 0.45 seconds, and the long run afterwards shows that the pattern ends by
        // itself.
        haptic.StartVibrate(1f, 0.5f, 0.25f);
        h.RunFor(0.45f);
        Assert.Empty(rumble.Pulses);
        h.RunFor(2f);
        Assert.Equal(4, rumble.Pulses.Count);
        Assert.All(rumble.Pulses, p => Assert.Equal((HapticController.PulseAmplitude, HapticController.PulseSeconds), (p.amplitude, p.seconds)));

        // a device that cannot rumble: still counted, nothing played
        rumble.Supported = false;
        haptic.VibrateOne();
        Assert.Equal(4, rumble.Pulses.Count);
        Assert.Equal(5, haptic.pulseCount);

        rumble.Supported = true;
        // Switched off, a request is neither played nor counted, so both numbers stay put. The
        // setting is also stored; reading it with a default of 1 would reveal a missing write.
        haptic.SetOnOff(false);
        haptic.VibrateOne();
        haptic.StartVibrate(1f, 0f, 0.1f);
        h.RunFor(1.5f);
        Assert.Equal(4, rumble.Pulses.Count);
        Assert.Equal(5, haptic.pulseCount);
        Assert.Equal(0, h.Runtime.Prefs.GetInt(HapticController.KeyHapticOn, 1));
    }

    [Fact]
    public void The_device_vibration_pulses_at_0_03_06_and_09_seconds()
    {
        using var h = new Harness();
        var rumble = new Rumble { R = h.Runtime };
        h.Runtime.Services.Register<IHapticDevice>(rumble);
        new SceneObject("Vibration").AddComponent<NivraVibrationManager>();
        h.Step(1);
        // Times are measured from here because a frame has already passed. One second at intervals
        // of 0.3 holds four pulses, as the next would fall at 1.2. Rounding to one decimal hides
        // the frame length.
        double start = h.Runtime.Time.TimeAsDouble;
        NivraVibrationManager.Instance.StartVibrate(1f, 0f, 0.3f);
        h.RunFor(2f);
        Assert.Equal(new[] { 0.0, 0.3, 0.6, 0.9 }, rumble.Pulses.Select(p => Math.Round(p.at - start, 1)));
    }

    [Fact]
    public void An_object_switched_on_over_a_character_stays_passable_until_it_left_and_a_second_passed()
    {
        using var h = new Harness();
        var worker = h.NewObject("Worker");
        worker.AddComponent<PlayerAIController>();
        worker.AddComponent<CharacterMotion>().Radius = 0.3f;
        var block = h.NewObject("Counter");
        block.SetActive(false);
        var box = block.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = false;
        var auto = block.AddComponent<ColliderAutoSetTrigger>();
        h.Step(2);
        // The block appears around the worker, who stands at the origin inside its 2 unit box.
        // Becoming a trigger keeps the solid box from trapping him.
        block.SetActive(true);
        h.RunFor(0.5f);
        Assert.True(box.IsTrigger);
        Assert.Single(auto.goEnters);
        // This brings the total to 1.5 seconds, so the time alone does not make the box solid
        // again.
        h.RunFor(1f);
        Assert.True(box.IsTrigger); // the worker is still inside
        // At X 5 the worker is well clear of the box, which ends at X 1. The list of those inside
        // is then dropped to null, not emptied, so readers must expect null.
        worker.Transform.Position = new Vector3(5f, 0f, 0f);
        h.Step(3);
        Assert.False(box.IsTrigger);
        Assert.Null(auto.goEnters);
    }

    [Theory]
    [InlineData(90f, -90f)]
    [InlineData(270f, 90f)]
    public void The_max_marker_keeps_one_heading_and_its_tilt(float playerYaw, float markerYaw)
    {
        using var h = new Harness();
        var player = h.NewObject("Player");
        player.Transform.LocalEulerAngles = new Vector3(0f, playerYaw, 0f);
        var marker = h.NewObject("Max", player.Transform);
        marker.AddComponent<UIMaxPlayer>().transPlayer = player.Transform;
        // The marker is a child of the player, so its local yaw has to cancel the player's turn:
        // 90 - 90 and 270 + 90 both come to a world heading of 0.
        h.Step(1);
        var e = marker.Transform.LocalEulerAngles;
        Assert.Equal(48f, e.X, 1);
        // Angles are read back from 0 up to 360, so -90 is compared as 270.
        Assert.Equal((markerYaw + 360f) % 360f, e.Y, 1);
    }
}
