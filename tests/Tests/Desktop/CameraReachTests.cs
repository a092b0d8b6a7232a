/*
 * Plays each map without opening a window, puts the player on every build site in turn and
 * projects the site's models through the window's camera code. A corner outside the screen or
 * under the HUD is recorded as a fault.
 */
using System.Numerics;
using Raylib_cs;
using TinyDiner.Desktop;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>The map camera as the window draws it (framed, kept on the floor) over the real maps.</summary>
public class CameraReachTests
{
    [Theory]
    [InlineData("Map01")]
    [InlineData("Map02")]
    [InlineData("Map03")]
    [InlineData("Map04")]
    [InlineData("Map05")]
    [InlineData("Map06")]
    [InlineData("Map07")]
    public void Every_build_site_is_whole_on_screen_below_the_hud_with_the_player_on_it(string scene)
    {
        using var p = new MapPlayer(scene: scene, pastTutorial: true);
        p.Frames(30);
        var floor = p.R.Physics.FloorBounds.Value;
        // Collected rather than asserted one by one, so a failure lists every bad corner of the
        // map.
        var faults = new List<string>();
        foreach (var site in p.Map._builds)
        {
            var at = site.Transform.Position;
            // Takes X and Z from the site but sets the height to 0.
            p.Player.Transform.Position = new Vector3(at.X, 0f, at.Z);
            p.Frames(60); // the camera glides after the player
            foreach (var (w, h) in new[] { (375, 667), (750, 1334) })
            {
                // Framing depends on the window size, so the camera is built anew for each size
                // and only then kept on the floor.
                var cam = WorldRenderer.Frame(WorldRenderer.ToCamera(p.Map.cameraFollow.cam), w, h);
                cam = WorldRenderer.KeepOnFloor(cam, w, h, floor, WorldRenderer.FloorMargin);
                foreach (var view in site.SceneObject.GetComponentsInChildren<ModelView>(true))
                {
                    var c = view.Transform.Position;
                    var half = view.Size / 2f;
                    // The four corners of the footprint, taken at the height of the view's
                    // position.
                    foreach (var corner in new[] { new Vector3(-half.X, 0f, -half.Z), new Vector3(half.X, 0f, -half.Z), new Vector3(-half.X, 0f, half.Z), new Vector3(half.X, 0f, half.Z) })
                    {
                        var s = Raylib.GetWorldToScreenEx(WorldRenderer.Mirror(c + corner), cam, w, h);
                        // Screen y grows downward, so the top HudShare of the height counts as
                        // covered by the HUD.
                        if (s.X < 0f || s.X > w || s.Y < h * WorldRenderer.HudShare || s.Y > h)
                            faults.Add($"{site.SceneObject.Name}/{view.SceneObject.Name} at {w}x{h}: corner on screen at {s}");
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
