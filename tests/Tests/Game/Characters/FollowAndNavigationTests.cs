/*
 * Checks movement that follows something: a computer character that finds its way to a point, and
 * a camera rig and small helpers that track a transform. Each test builds its own scene in a
 * harness and steps the clock, since positions change only as frames run. The navigation area is
 * built after the wall exists, so that the path has to go round it.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Characters;

public class FollowAndNavigationTests
{
    [Fact]
    public void A_computer_character_walks_round_a_wall_to_its_target_and_stops()
    {
        using var h = new Harness();
        var wall = h.NewObject("Wall");
        // The wall covers X 4.5 to 5.5 and Z 1 to 9, right across the straight line from (2, 5) to
        // (8, 5). The floor reaches from Z 0 to 12, which leaves a way round at the ends.
        wall.Transform.Position = new Vector3(5, 1, 5);
        var solid = wall.AddComponent<BoxCollider>();
        solid.IsTrigger = false;
        solid.Size = new Vector3(1, 2, 8);
        h.Runtime.Navigation.Build(new RectXZ(0, 0, 10, 12));

        SceneObject go;
        PlayerAIController ai;
        using (h.Runtime.Build()) // as a scene is built: fields set before the first enable
        {
            go = h.NewObject("Waiter");
            go.Transform.Position = new Vector3(2, 0, 5);
            go.AddComponent<NavAgent>();
            ai = go.AddComponent<PlayerAIController>();
            ai.animator = go.AddComponent<Animator>();
            ai.speedBase = ai.speed = 4f;
        }
        // The first step hands the character's speed to its agent. Later changes go through at
        // once: 4 + 2 = 6 without another step.
        h.Step();
        Assert.Equal(4f, ai.navMeshAgent.Speed);
        ai.SetNavPriority(31);
        Assert.Equal(31, ai.navMeshAgent.AvoidancePriority);
        ai.AddSpeed(2f);
        Assert.Equal(6f, ai.navMeshAgent.Speed);

        var target = new Vector3(8, 0, 5);
        ai.MoveToTarget(target);
        Assert.True(ai.isMoving);
        Assert.Equal("move", ai.curAnim);
        // MoveToTarget only starts the walk, so arrival is polled by ground distance, with 15
        // seconds as the limit.
        Assert.True(h.RunUntil(() => MathUtil.DistanceXZ(go.Transform.Position, target) < 0.2f, 15f), go.Transform.Position.ToString());
        // Stopping switches the agent off, and the half second that follows proves that no
        // leftover motion carries the character on.
        ai.StopMove();
        Assert.False(ai.isMoving);
        Assert.False(ai.navMeshAgent.Enabled);
        Assert.Equal("idle", ai.curAnim);
        var at = go.Transform.Position;
        h.RunFor(0.5f);
        Assert.Equal(at, go.Transform.Position);

        // a new activation clears the last trigger so the next one always fires
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("", ai.curAnim);
    }

    [Fact]
    public void Camera_rig_sits_on_or_glides_to_its_target_and_small_followers_do_their_step()
    {
        using var h = new Harness();
        var player = h.NewObject("Player").Transform;
        var rig = h.NewObject("Rig").AddComponent<CameraFollow>();
        rig.transTarget = player;
        rig.distance = new Vector3(0, 20, -15);
        var cam = h.NewObject("Cam", rig.Transform).AddComponent<CameraView>();
        var ui = h.NewObject("UiCam").AddComponent<CameraView>();
        rig.cam = cam;
        rig.camui = ui;
        Assert.Equal((10f, 6f, 14f, 0.5f), (rig.normalSize, rig.zoomInSize, rig.zoomOutSize, rig.timeMoveCamera));
        // A size other than the default of 10 shows that the second camera takes its size from the
        // first one.
        cam.OrthographicSize = 9f;
        h.Step();
        Assert.Same(player, rig.mainTarget);
        Assert.Equal(new Vector3(0, 20, -15), rig.Transform.Position);
        Assert.Equal(9f, ui.OrthographicSize);

        // Without a follow speed the rig jumps to target plus distance within one frame: (3, 0, 4)
        // + (0, 20, -15) = (3, 20, -11).
        player.Position = new Vector3(3, 0, 4);
        h.Step();
        Assert.Equal(new Vector3(3, 20, -11), rig.Transform.Position);
        rig.speedFollowCamera = 6f;
        // The target is 10 units away, too far to reach in half a second, so the distance covered
        // shows the speed alone.
        player.Position = new Vector3(13, 0, 4);
        h.RunFor(0.5f);
        Assert.Equal(6f, rig.Transform.Position.X, 1); // 3 units in half a second
        Assert.Same(cam.Transform, CameraFollow.MainCamera);

        var follower = h.NewObject("Label").AddComponent<PositionFollow>();
        follower.target = player;
        follower.offset = new Vector3(0, 2, 0);
        var looker = h.NewObject("Bubble").AddComponent<UILookAtCamera>();
        var spinner = h.NewObject("Fan").AddComponent<Rotate>();
        spinner.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
        h.RunFor(0.5f);
        Assert.Equal(player.Position + new Vector3(0, 2, 0), follower.Transform.Position);
        var toCamera = Vector3.Normalize(cam.Transform.Position - looker.Transform.Position);
        // A dot product above 0.999 allows about 2.5 degrees between the label's forward direction
        // and the camera.
        Assert.True(Vector3.Dot(looker.Transform.Forward, toCamera) > 0.999f);
        // From 10 to 60 degrees in half a second means a default turn of 100 degrees per second.
        Assert.Equal(60f, spinner.Transform.LocalEulerAngles.Y, 0);
    }
}
