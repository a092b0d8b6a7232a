/*
 * Measures label texts against their boxes without drawing them. The test boots the game headless
 * on the showcase scene, then for each language checks the HUD and opens, checks and closes each
 * listed screen; afterwards it does the same for the second map. Check walks the scene trees, asks
 * UiText.Fit how a text would be laid out, and adds any misfit to a shared set. A second shared
 * set remembers what was already measured. Faults are asserted only at the end, so one run reports
 * them together.
 */
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Desktop;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>
/// Every text of the HUD, the tutorial cards (Map01's and Map02's) and every screen, laid out with the system's font as
/// the window draws it (no window needed to measure): at 750x1334 and 375x667, in every language.
/// </summary>
public class LabelFitTests
{
    /// <summary>
    /// Keys passed to ShowLayer. A key that opens nothing fails the test, so a renamed layer cannot
    /// drop out of the check unnoticed.
    /// </summary>
    private static readonly string[] Screens =
    {
        LSetting.LayerKey, NivraRateAppController.LayerKey, LUpgrade.Key, LGamePlay.KeyTableVip, LMart.Key,
        "LGift", "LSuitcase", "LMoney", LPopup.LayerKey,
    };

    [Fact]
    public void Every_label_fits_its_box_or_shrinks_to_it_in_every_language_and_window_size()
    {
        var text = new UiText();
        text.Load();
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-fit-" + Guid.NewGuid().ToString("N"));
        var r = GameApp.Boot(new GameOptions { DataDir = dir, Headless = true, Seed = 7, StartScene = HudShowcase.SceneName, Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)) });
        try
        {
            Assert.True(text.HasOwnFonts, "no system sans-serif font found (fc-match sans-serif): install fonts-dejavu-core");
            // Waits up to 240 frames, 4 seconds of game time, for the controller to exist and
            // allow saving, so that the HUD is measured once the game is set up.
            for (int i = 0; i < 240 && !(GamePlayController.HasInstance && GamePlayController.Instance.allowSaveGame); i++) r.Frame(1f / 60f);
            var layers = NivraLayerController.Instance;
            var faults = new SortedSet<string>(StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int checkedLabels = 0;
            foreach (var pack in NivraLanguage.Packs)
            {
                NivraLanguage.ChangeLanguage(pack.name, pack.code);
                // One frame runs after the language change and before measuring, so that labels
                // updated during a frame show the new text.
                r.Frame(1f / 60f);
                checkedLabels += Check(text, r, pack.code, "hud", seen, faults);
                foreach (var key in Screens)
                {
                    var layer = layers.ShowLayer(key);
                    Assert.True(layer != null, key + " did not open");
                    // Half a second of frames lets the screen settle before it is measured; the
                    // same wait after Close keeps it from overlapping the next one.
                    for (int i = 0; i < 30; i++) r.Frame(1f / 60f);
                    checkedLabels += Check(text, r, pack.code, key, seen, faults);
                    layer.Close();
                    for (int i = 0; i < 30; i++) r.Frame(1f / 60f);
                }
            }
            r.FinishQuit();
            r.Dispose();
            // The first runtime is shut down before the second map starts. Clearing the variable
            // keeps the finally block from ending it twice.
            r = null;
            // the second map's own tutorial cards (the store visit)
            using (var map2 = new MapPlayer(scene: "Map02"))
            {
                map2.Frames(30);
                foreach (var pack in NivraLanguage.Packs)
                {
                    NivraLanguage.ChangeLanguage(pack.name, pack.code);
                    map2.Frames(1);
                    checkedLabels += Check(text, map2.R, pack.code, "Map02", seen, faults);
                }
            }
            // Guards against an empty pass: if scenes or screens stopped yielding labels, there
            // would be no faults either.
            Assert.True(checkedLabels > 150, $"only {checkedLabels} labels looked at");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            text.Unload();
            r?.FinishQuit();
            r?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The shown texts not looked at yet, and those of the tutorial cards (shown one at a time later).</summary>
    private static int Check(UiText text, Runtime r, string language, string screen, HashSet<string> seen, SortedSet<string> faults)
    {
        int n = 0;
        foreach (var scene in new[] { r.Scenes.Persistent, r.Scenes.ActiveScene })
            foreach (var root in scene.Roots)
                foreach (var label in root.GetComponentsInChildren<UIText>(includeInactive: true))
                {
                    // Hidden labels are fetched too, because tutorial cards wait inactive until
                    // their turn; other hidden labels are dropped here.
                    if (string.IsNullOrEmpty(label.Text) || !(label.SceneObject.ActiveInHierarchy || OnTutorialCard(label))) continue;
                    var rt = label.GetComponent<RectTransform>();
                    if (rt == null) continue;
                    var box = rt.GetRect();
                    // A HUD label met again behind an open screen is skipped, but the same label
                    // with a new text or box is measured again. Skipped labels do not count
                    // towards the total.
                    if (!seen.Add($"{language} {PathOf(label.Transform)} {label.Text} {box}")) continue;
                    // a button's label keeps to its own lines: it shrinks instead of wrapping
                    int most = OnButton(label) ? label.Text.Split('\n').Length : int.MaxValue;
                    n++;
                    // Button labels are left out of this test, as they are expected to lie on a
                    // control.
                    if (most == int.MaxValue && UnderControl(label, box) is string control)
                        faults.Add($"{language} {screen} {PathOf(label.Transform)} \"{label.Text}\": its box {box} runs under {control}");
                    foreach (float scale in new[] { 1f, 0.5f })
                    {
                        // Sizes never go below 6 px: a font size of 10 at half scale gives 5 and
                        // is raised to 6.
                        int size = Math.Max(6, (int)MathF.Round(label.FontSize * scale));
                        int width = (int)(box.Width * scale);
                        var (drawn, lines, widest) = text.Fit(label, size, width);
                        // lines are 1.15 sizes apart; the last one needs only its own size
                        float height = drawn * (lines * 1.15f - 0.15f);
                        // The slack of 1 px in width and 2 px in height absorbs rounding. Two
                        // lines drawn at 20 px need 20 * (2 * 1.15 - 0.15) = 43 px of height.
                        if (widest > width + 1f || height > box.Height * scale + 2f || lines > most)
                            faults.Add($"{language} {screen} {PathOf(label.Transform)} \"{label.Text}\" at {scale:0.0}: {lines} line(s) {widest:0}x{height:0} at {drawn} px in {width}x{box.Height * scale:0}");
                    }
                }
        return n;
    }

    /// <summary>A shown button, switch or slider beside the label that its box overlaps, if any.</summary>
    private static string UnderControl(UIText label, Rect box)
    {
        var parent = label.Transform.Parent;
        if (parent == null) return null;
        // Only siblings are compared, so a control elsewhere in the tree is not noticed.
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i).SceneObject;
            if (other == label.SceneObject || !other.ActiveInHierarchy) continue;
            if (other.GetComponent<UIButton>() == null && other.GetComponent<UIToggle>() == null && other.GetComponent<UISlider>() == null) continue;
            var r = other.GetComponent<RectTransform>()?.GetRect();
            // The overlap must exceed 1 unit on both axes. Boxes spanning 0 to 100 and 100 to 200
            // merely touch, with an overlap of 0, and pass.
            if (r is Rect o && MathF.Min(box.XMax, o.XMax) - MathF.Max(box.X, o.X) > 1f && MathF.Min(box.YMax, o.YMax) - MathF.Max(box.Y, o.Y) > 1f)
                return PathOf(other.Transform) + " " + o;
        }
        return null;
    }

    private static bool OnButton(UIText label)
    {
        // The walk starts at the label itself and climbs to the root, so a button at any depth
        // above it counts.
        for (var t = label.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIButton>() != null) return true;
        return false;
    }

    private static bool OnTutorialCard(UIText label)
    {
        for (var t = label.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Name.StartsWith("Tutorial", StringComparison.Ordinal)) return true;
        return false;
    }

    private static string PathOf(Transform t) => t.Parent == null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;
}
