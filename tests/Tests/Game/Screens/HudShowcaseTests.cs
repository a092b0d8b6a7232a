/*
 * Boots the complete game headless in the HUD showcase scene and presses the settings, store,
 * upgrade and VIP buttons in turn. Each press must open its layer and hide the drag hint, and
 * closing the layer must bring the hint back before the next press. Time moves only through fixed
 * frames of 1/60 s and a manual clock. Warnings logged after boot are collected and must be none
 * at the end.
 */
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Screens;

public class HudShowcaseTests
{
    [Fact]
    public void Every_button_of_the_hud_scene_opens_its_screen_the_vip_one_with_an_order_that_fits_and_no_hint_over_them()
    {
        // A new folder for each run gives an empty profile, which the drag hint depends on, and
        // keeps runs from sharing saves.
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-hud-" + Guid.NewGuid().ToString("N"));
        var r = GameApp.Boot(new GameOptions { DataDir = dir, Headless = true, Seed = 7, StartScene = HudShowcase.SceneName, Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)) });
        try
        {
            var warnings = new List<string>();
            r.Log.AddSink((level, m) => { if (level >= LogLevel.Warn) warnings.Add(m); });
            // Runs up to 240 frames, four seconds of game time, until the map allows saving.
            // HasInstance is tested first so that Instance isn't touched before the controller
            // exists.
            for (int i = 0; i < 240 && !(GamePlayController.HasInstance && GamePlayController.Instance.allowSaveGame); i++) r.Frame(1f / 60f);
            r.Frame(1f / 60f);
            var hud = GamePlayController.Instance.uiGamePlay;
            var layers = NivraLayerController.Instance;
            var drag = r.FindAny<TutorialDrag>(); // a fresh profile: "Drag to move" is up
            Assert.True(drag != null && drag.group.Alpha == 1f);
            foreach (var (button, key) in new[] { (hud.goBtSetting, LGamePlay.KeySetting), (hud.goBtMart, LGamePlay.KeyMart), (hud.goBtUpgrade, LGamePlay.KeyUpgrade), (hud.goBtTableVip, LGamePlay.KeyTableVip) })
            {
                Assert.True(button.ActiveInHierarchy, key + " button hidden");
                button.GetComponent<UIButton>().Press();
                // Half a second of frames, enough for the layer to open and the hint to disappear.
                for (int i = 0; i < 30; i++) r.Frame(1f / 60f);
                var layer = layers.GetLayer(key);
                Assert.True(layer != null && layer.SceneObject.ActiveInHierarchy, key + " did not open");
                Assert.True(drag.group.Alpha == 0f, "the drag hint shows over " + key);
                if (layer is LTableVip vip)
                {
                    // Rows that aren't switched on are left out, so the count is that of the items
                    // the order really shows.
                    var rows = vip.uiItems.Where(row => row.SceneObject.ActiveSelf).ToList();
                    Assert.Equal(3, rows.Count);
                    Assert.Equal(hud.curVip, vip.curTable);
                    // The parent of the row container is the visible box; each row must lie within
                    // its top and bottom, or part of the order would be cut off.
                    var box = vip.goItemContent.Transform.Parent.SceneObject.GetComponent<RectTransform>().GetRect();
                    foreach (var row in rows)
                    {
                        var at = row.rect.GetRect();
                        Assert.True(at.Y >= box.Y && at.YMax <= box.YMax, $"row {at} out of its box {box}");
                    }
                }
                layer.Close();
                for (int i = 0; i < 30; i++) r.Frame(1f / 60f);
                Assert.True(drag.group.Alpha == 1f, "the drag hint stays hidden after " + key);
            }
            Assert.Empty(warnings);
        }
        finally
        {
            // The runtime is shut down before its folder is deleted, since files still open could
            // block the deletion. An IOException is swallowed so that leftovers in the temp folder
            // don't hide the test's own result.
            r.FinishQuit();
            r.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
