/*
 * Boots the whole game headless against a local HTTP server that serves one asset bundle of
 * decorations, then checks what reaches the scene. The bundle settings go into a temporary folder,
 * the game is stepped frame by frame until the decoration root appears, and the models under it
 * are compared with the configured set. It also checks that the bundle was requested once and
 * stored in the data folder.
 */
using TinyDiner.Engine;
using TinyDiner.Tests.Sdk;
using Xunit;
using HttpServer = TinyDiner.Tests.Sdk.LocalHttpServer;

namespace TinyDiner.Tests.Game.World;

public class SeasonalDecorationTests
{
    [Fact]
    public void A_configured_seasonal_set_puts_its_decorations_on_the_floor_of_the_map_and_leaves_out_what_is_off_it()
    {
        // Entries under "*" are placed on Map01 together with its own, so bench and plant are
        // expected. The lamp at 500, 500 is off the floor, and the plant of Map02 would show as a
        // second "plant".
        const string set = """
            {"maps": {
              "*": [{"look": "bench", "pos": [0, -3]}],
              "Map01": [{"look": "plant", "pos": [2, 2], "color": "#CC3333"}, {"look": "lamp", "pos": [500, 500]}],
              "Map02": [{"look": "plant", "pos": [1, 1]}]
            }}
            """;
        var bundle = AssetBundleTests.Bundle("season", 1, ("decorations.json", set));
        using var server = new HttpServer(r => r.Path == "/c/0.1.0/android/season" ? Reply.Bytes(bundle) : new Reply { Status = 404 });
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-season-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var config = Path.Combine(dir, "bundles.json");
        File.WriteAllText(config, "{\"link\": \"" + server.Url + "/c\", \"assets\": [{\"name\": \"season\", \"android\": 1}]}");
        var r = GameApp.Boot(new GameOptions { DataDir = Path.Combine(dir, "data"), Headless = true, Seed = 3, Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)), Bundles = config });
        try
        {
            SceneObject root = null;
            var until = DateTime.UtcNow.AddSeconds(30);
            // The bundle arrives over HTTP in real time, so the limit is on the wall clock and the
            // short sleep keeps the frames from spinning.
            while (root == null && DateTime.UtcNow < until)
            {
                r.Frame(1f / 60f);
                foreach (var o in r.Scenes.ActiveScene.Roots)
                    if (o.Name == SeasonalDecorations.RootName) root = o;
                if (root == null) Thread.Sleep(1);
            }
            Assert.NotNull(root);
            Assert.Equal("Map01", r.Scenes.ActiveSceneName);
            var looks = root.GetComponentsInChildren<ModelView>().Select(v => v.Look).OrderBy(l => l).ToArray();
            Assert.Equal(new[] { "bench", "plant" }, looks);
            // Decorations must not block anyone walking, so no collider may come with them.
            Assert.Null(root.GetComponentInChildren<Collider>());
            Assert.Equal(1, server.Count);
            Assert.True(File.Exists(Path.Combine(dir, "data", "bundles", "season.v1.bundle")));
        }
        finally
        {
            r.FinishQuit();
            r.Dispose();
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
