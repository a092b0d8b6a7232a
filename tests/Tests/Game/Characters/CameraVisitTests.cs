/*
 * Checks how CameraFollow visits places on request and returns to the player, how it reads the
 * remote camera setting, and how UIFxFollowCam turns an effect to the camera. Most tests build a
 * Rig, ask for visits with ZoomInToTarget or ZoomOutToTarget, then step the harness and watch
 * transTarget, IsVisiting and the orthographic size. Requests wait in zoomConfigs and are taken up
 * at the end of a frame, so a test has to step before it can see their effect.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Characters;

public class CameraVisitTests
{
    /// <summary>
    /// A player at the origin, a following rig with the camera as its child, and a separate UI
    /// camera that must zoom along with it.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly Harness H = new();
        public readonly Transform Player;
        public readonly CameraFollow Follow;
        public readonly CameraView Cam, Ui;

        public Rig()
        {
            Player = H.NewObject("Player").Transform;
            Follow = H.NewObject("Rig").AddComponent<CameraFollow>();
            Follow.transTarget = Player;
            Follow.distance = new Vector3(0, 20, -15);
            Cam = H.NewObject("Cam", Follow.Transform).AddComponent<CameraView>();
            Ui = H.NewObject("UiCam").AddComponent<CameraView>();
            Follow.cam = Cam;
            Follow.camui = Ui;
            // Lets the components start before a test makes its first request.
            H.Step();
        }

        public Transform Place(float x, float z = 0f)
        {
            var t = H.NewObject("Place").Transform;
            t.Position = new Vector3(x, 0, z);
            return t;
        }

        /// <summary>
        /// The rig stands off its target by distance, so a place at x = 20 counts as reached when
        /// the rig is close to (20, 20, -15), not to the place itself.
        /// </summary>
        public bool Near(Transform t) => Vector3.Distance(Follow.Transform.Position, t.Position + Follow.distance) <= CameraFollow.ArriveDistance;

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// At 10 units a second a leg of 20 would take 2 s, but it is held to 0.5 s; a leg of 2 takes 2
    /// / 10 = 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.5f)] // long legs take the longest time
    [InlineData(2f, 0.2f)]  // short legs travel at 10 units a second
    public void A_glide_takes_its_time_and_the_camera_zooms_on_the_way(float distance, float seconds)
    {
        using var r = new Rig();
        var place = r.Place(distance);
        r.Follow.ZoomInToTarget(place, 1f);
        r.H.Step(); // the visit starts at the end of the frame
        r.H.Step();
        Assert.Equal(seconds, r.Follow.LegTime, 3);
        Assert.True(r.H.RunUntil(() => r.Near(place), 1f));
        // Measured from the harness's start, so it includes the few frames stepped before the
        // glide; the 0.1 s tolerance below covers them.
        float took = r.H.Runtime.Time.Time;
        // Arrival counts from ArriveDistance on, a little before the glide is over; this lets the
        // zoom reach its final size.
        r.H.RunFor(0.05f);
        Assert.Equal(6f, r.Cam.OrthographicSize, 2);
        Assert.Equal(6f, r.Ui.OrthographicSize, 2);
        Assert.True(r.Near(place));
        Assert.InRange(took, seconds - 0.1f, seconds + 0.1f);
    }

    [Fact]
    public void Two_requests_in_one_frame_are_visited_in_turn_and_the_camera_returns_once()
    {
        using var r = new Rig();
        var a = r.Place(20);
        var b = r.Place(-20, 10);
        r.Follow.ZoomInToTarget(new List<Transform> { a }, 1.5f);
        r.Follow.ZoomOutToTarget(b, 2f);
        Assert.True(r.H.RunUntil(() => r.Near(a), 1f));
        // Just short of the 1.5 s hold, so the first place must still be the target; the change to
        // the second has to follow within 0.3 s.
        r.H.RunFor(1.4f);
        Assert.Same(a, r.Follow.transTarget); // held 1.5 s
        Assert.True(r.H.RunUntil(() => r.Follow.transTarget == b, 0.3f));
        Assert.True(r.H.RunUntil(() => r.Near(b), 1f));
        r.H.RunFor(0.1f);
        Assert.Equal(14f, r.Cam.OrthographicSize, 2);
        int returns = 0;
        // Counts changes of target to the player, not frames spent on the player, so a camera that
        // came back between the two visits and left again would give more than 1.
        var was = r.Follow.transTarget;
        Assert.True(r.H.RunUntil(() =>
        {
            if (r.Follow.transTarget != was && r.Follow.transTarget == r.Player) returns++;
            was = r.Follow.transTarget;
            return !r.Follow.IsVisiting;
        }, 5f));
        Assert.Equal(1, returns);
        Assert.Equal(10f, r.Cam.OrthographicSize, 3);
        Assert.Equal(0f, r.Follow.speedFollowCamera);
        Assert.True(r.Near(r.Player));
    }

    [Fact]
    public void Requests_while_zoom_is_off_and_visits_of_places_switched_off_are_left_out()
    {
        using var r = new Rig();
        r.Follow.allowZoom = false; // as during a map's restore
        r.Follow.ZoomInToTarget(r.Place(20), 1f);
        // A request made while zoom is off is dropped at once, not kept for later.
        Assert.Empty(r.Follow.zoomConfigs);
        Assert.False(r.Follow.IsVisiting);

        r.Follow.allowZoom = true;
        var gone = r.Place(20);
        var kept = r.Place(-20);
        r.Follow.ZoomInToTarget(gone, 1f);
        r.Follow.ZoomInToTarget(kept, 1f);
        // Switched off after the request was queued but before its visit began, so it is passed
        // over when its turn comes.
        gone.SceneObject.SetActive(false);
        r.H.Step(2);
        Assert.Same(kept, r.Follow.transTarget);
    }

    [Fact]
    public void A_player_faster_than_the_glide_still_gets_the_camera_back()
    {
        using var r = new Rig();
        r.Follow.ZoomInToTarget(r.Place(1), 0.1f);
        r.H.RunFor(0.4f);
        // the speed booster: 30 units a second away from the camera coming back
        var run = r.H.NewObject("Run").AddComponent<Runner>();
        // The player runs at three times the 10 units a second of a short glide, so the visit must
        // end even though its goal keeps moving away.
        run.target = r.Player;
        Assert.True(r.H.RunUntil(() => !r.Follow.IsVisiting, 3f));
        Assert.Same(r.Player, r.Follow.transTarget);
        r.H.Step();
        // Exact, unlike Near: with the visit over, the rig must stand at the full offset in the
        // same frame the player moved.
        Assert.Equal(r.Player.Position + r.Follow.distance, r.Follow.Transform.Position);
    }

    private sealed class Runner : Component
    {
        public Transform target;
        protected internal override void Update() => target.Position += new Vector3(30f * Time.DeltaTime, 0, 0);
    }

    /// <summary>
    /// The text holds three groups parted by "~", each of three numbers parted by "|": the camera's
    /// tilt, its offset from the target, and the normal, zoomed-in and zoomed-out sizes. Spaces
    /// around numbers are allowed. Sizes must be above zero, while tilt and offset may be zero and
    /// the offset negative.
    /// </summary>
    [Theory]
    [InlineData("50|45|0~-10|20|-10~9|5|13", true)]
    [InlineData(" 50.5 | 45 | 0 ~ -10|20|-10 ~ 9|5|13 ", true)]
    [InlineData("50|45|0~-10|20|-10", false)]          // two groups
    [InlineData("50|45~-10|20|-10~9|5|13", false)]     // a short group
    [InlineData("50|45|0~-10|20|-10~9|5|13~1|1|1", false)]
    [InlineData("50|45|0~-10|20|-10~NaN|5|13", false)]
    [InlineData("50|45|Infinity~-10|20|-10~9|5|13", false)]
    [InlineData("50|45|0~-10|20|-10~9|0|13", false)]   // a size of 0
    [InlineData("50|45|0~-10|20|-10~9|5|-13", false)]
    [InlineData("50|45|0~-10|20|-10~9,5|5|13", false)] // not the invariant culture
    [InlineData("1e39|0|0~0|0|0~9|5|13", false)]       // overflows to infinity
    [InlineData("", false)]
    public void Remote_camera_settings_are_taken_whole_or_not_at_all(string text, bool taken)
    {
        Assert.Equal(taken, CameraFollow.TryParseSetting(text, out _));
    }

    [Fact]
    public void The_remote_camera_setting_tilts_offsets_and_sizes_the_camera_at_start()
    {
        using var h = new Harness();
        // Has to be set before h.Step, where the new CameraFollow starts and reads it.
        GameConfig.CAMERA_SETTING = "50|45|0~-10|20|-10~9|5|13";
        var player = h.NewObject("Player").Transform;
        var follow = h.NewObject("Rig").AddComponent<CameraFollow>();
        follow.transTarget = player;
        follow.cam = h.NewObject("Cam", follow.Transform).AddComponent<CameraView>();
        h.Step();
        Assert.Equal((9f, 5f, 13f), (follow.normalSize, follow.zoomInSize, follow.zoomOutSize));
        Assert.Equal(9f, follow.cam.OrthographicSize);
        Assert.Equal(new Vector3(-10, 20, -10), follow.distance);
        // The player is at the origin, so the rig's position equals the offset.
        Assert.Equal(new Vector3(-10, 20, -10), follow.Transform.Position);
        var e = follow.cam.Transform.EulerAngles;
        Assert.Equal(50f, e.X, 2);
        Assert.Equal(45f, e.Y, 2);

        // A setting with a group missing is refused whole: normalSize keeps its 10, the camera
        // keeps the 11 given to it here, and a line is logged.
        GameConfig.CAMERA_SETTING = "50|45|0~-10|20|-10";
        var other = h.NewObject("Rig2").AddComponent<CameraFollow>();
        other.cam = h.NewObject("Cam2", other.Transform).AddComponent<CameraView>();
        other.cam.OrthographicSize = 11f;
        h.Step();
        Assert.Equal((10f, 11f), (other.normalSize, other.cam.OrthographicSize));
        Assert.Contains(h.LogLines, l => l.Contains("Camera setting"));
    }

    [Fact]
    public void An_effect_faces_the_camera_whatever_its_holder_turns()
    {
        using var r = new Rig();
        // The camera is pitched by 50 and the holder turned by 90, two levels above the effect. To
        // face the camera the effect needs a local pitch of 50 and a yaw of -90 that cancels the
        // holder's turn.
        r.Cam.Transform.LocalEulerAngles = new Vector3(50, 0, 0);
        var holder = r.H.NewObject("Holder");
        holder.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var mid = r.H.NewObject("Mid", holder.Transform);
        var fx = r.H.NewObject("Fx", mid.Transform).AddComponent<UIFxFollowCam>();
        r.H.Step();
        var e = fx.Transform.LocalEulerAngles;
        Assert.Equal(50f, e.X, 1);
        // The same yaw may be read back as 270, which is brought to 270 - 360 = -90 before
        // comparing.
        Assert.Equal(-90f, e.Y > 180 ? e.Y - 360 : e.Y, 1);
    }
}
