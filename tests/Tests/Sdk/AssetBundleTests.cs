/*
 * Checks how the asset bundle controller downloads, verifies, stores and reports bundles, with a
 * real local server on the other end. Bundle builds a zip with a manifest in memory, and the
 * nested Bundles class sets up a controller configured for one bundle, a progress bar and a server
 * whose handler decides the replies. A test calls Load, waits in Next for the callback, then looks
 * at the requests, the cache folder, the stored version and the popups.
 */
using System.IO.Compression;
using System.Text;
using NivraSdk;
using NivraSdk.Notify;
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

public class AssetBundleTests
{
    /// <summary>A bundle file: the manifest and the given entries.</summary>
    public static byte[] Bundle(string name, int version, params (string entry, string text)[] files)
    {
        var ms = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so the bytes are taken only
        // after this block.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            void Add(string n, string t)
            {
                // A zip being created allows one open entry at a time, so the stream has to close
                // before the next Add.
                using var s = zip.CreateEntry(n).Open();
                s.Write(Encoding.UTF8.GetBytes(t));
            }
            Add(NivraAssetBundle.ManifestName, "{\"name\":\"" + name + "\",\"version\":" + version + "}");
            foreach (var (entry, text) in files) Add(entry, text);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Calls collects the callbacks in order, and Next and the tests compare against it. Dispose
    /// ends the server and then the layer fixture that owns the runtime.
    /// </summary>
    private sealed class Bundles : IDisposable
    {
        public readonly LayerFixture F = new();
        public NivraAssetBundleController C;
        public readonly NivraProgressBar Bar;
        public readonly List<(string name, string asset)> Calls = new();
        public LocalHttpServer Server;

        public Bundles(Func<SeenRequest, Reply> handler, int version = 3, string name = "season")
        {
            F.H.Runtime.Templates.Register("UI/Layers/" + LPopup.LayerKey, PopupTemplate.Build);
            F.H.NewObject("NivraNotifyController").AddComponent<NivraNotifyController>();
            var barGo = F.H.NewObject("Bar");
            Bar = barGo.AddComponent<NivraProgressBar>();
            // The bar starts hidden, so finding it active later proves that a load showed it.
            barGo.SetActive(false);
            Server = new LocalHttpServer(handler);
            C = F.H.NewObject("NivraAssetBundleController").AddComponent<NivraAssetBundleController>();
            // The window number differs from the android one on purpose: a controller reading the
            // wrong platform would expect version 9 and refuse a bundle marked 3. The name goes
            // into the JSON as it is, so a caller must escape it first.
            Assert.True(C.Init("{\"link\": \"" + Server.Url + "/cdn/\", \"assets\": [{\"name\": \"" + name + "\", \"android\": " + version + ", \"window\": 9}]}"));
            F.H.Step();
        }

        public void Load(string bundle = "season", string asset = "decorations.json", bool cache = true) =>
            C.LoadAsset<string>(bundle, asset, Bar, (n, a) => Calls.Add((n, a)), cache);

        /// <summary>Steps frames in real time until the next callback.</summary>
        public (string name, string asset) Next()
        {
            // Only callbacks that arrive after this point count. One that came inside Load itself
            // would be missed and end in a timeout, so the test for an unconfigured bundle reads
            // Calls directly.
            int before = Calls.Count;
            var until = DateTime.UtcNow.AddSeconds(15);
            // The download takes real time while the game clock moves only by frames, hence the
            // short sleep and the wall-clock limit of 15 seconds.
            while (Calls.Count == before && DateTime.UtcNow < until) { F.H.Step(); Thread.Sleep(2); }
            Assert.True(Calls.Count > before, "no callback came");
            // A few more frames give a wrong second callback the chance to show up before the
            // count is checked.
            F.H.Step(3);
            Assert.Equal(before + 1, Calls.Count);
            return Calls[^1];
        }

        public string[] CacheFiles() => Directory.Exists(C.CacheDirectory) ? Directory.GetFiles(C.CacheDirectory).Select(Path.GetFileName).ToArray() : Array.Empty<string>();
        public List<LPopup> Popups() => F.Stack(NivraLayer.Position.Bootom).OfType<LPopup>().ToList();

        public void Dispose()
        {
            Server.Dispose();
            F.Dispose();
        }
    }

    private const string Decor = "[{\"look\": \"plant\", \"pos\": [1, 2]}]";

    [Fact]
    public void A_bundle_is_downloaded_once_kept_by_version_and_then_served_from_memory_and_from_the_cache()
    {
        var file = Bundle("season", 3, ("decorations.json", Decor));
        // Any other path gets a 404, so a wrongly built address cannot pass.
        using var b = new Bundles(r => r.Path == "/cdn/0.1.0/android/season" ? Reply.Bytes(file) : new Reply { Status = 404 });
        b.Load();
        Assert.Equal(("decorations.json", Decor), b.Next());
        Assert.True(b.Bar.SceneObject.ActiveSelf);
        Assert.Equal(100f, b.Bar.currentPercent);
        // The version is stored under the bundle's own name; the default of -1 tells "nothing
        // stored" from a real version.
        Assert.Equal(3, b.F.H.Runtime.Prefs.GetInt("season", -1));
        // The file name joins name and version, so season at version 3 becomes season.v3.bundle.
        Assert.Equal(new[] { "season.v3.bundle" }, b.CacheFiles());

        b.Load(); // kept in memory
        Assert.Equal(Decor, b.Next().asset);
        Assert.Equal(1, b.Server.Count);

        // a fresh controller finds the stored version: no progress shown, nothing downloaded
        b.C.ClearAssetBundle();
        // The first load left the bar showing; hiding it lets the check below prove that reading
        // from the cache does not show it.
        b.Bar.SceneObject.SetActive(false);
        b.Load(asset: "missing.json");
        // An entry missing from a good bundle gives null without another download.
        Assert.Equal(("missing.json", null), b.Next());
        Assert.False(b.Bar.SceneObject.ActiveSelf);
        Assert.Equal(1, b.Server.Count);
    }

    [Fact]
    public void A_failure_on_the_version_folder_is_retried_once_from_the_common_folder()
    {
        var file = Bundle("season", 3, ("decorations.json", Decor));
        using var b = new Bundles(r => r.Path == "/cdn/common/android/season" ? Reply.Bytes(file) : new Reply { Status = 404 });
        b.Load(cache: false);
        Assert.Equal(Decor, b.Next().asset);
        // The order matters: the version folder is asked first, the common folder only after it
        // failed.
        Assert.Equal(new[] { "/cdn/0.1.0/android/season", "/cdn/common/android/season" }, b.Server.Requests.Select(r => r.Path));
        Assert.Empty(b.Popups());
        // With cache off the bundle is not kept in memory once its asset has been handed over.
        Assert.False(b.C.asset.ContainsKey("season"));
    }

    /// <summary>
    /// Each row holds a label, the reply and the expected popup. Failed goes with trouble in the
    /// transfer (cut short, over the cap, server error), Wrong with a body that arrives but is
    /// refused for its content, name, version or entry paths.
    /// </summary>
    public static IEnumerable<object[]> BadDownloads() => new[]
    {
        new object[] { "cut short", new Reply { Body = Bundle("season", 3, ("decorations.json", Decor)), ClaimExtra = 500 }, AssetPopup.Failed },
        new object[] { "not a bundle", Reply.Text("<html>maintenance</html>"), AssetPopup.Wrong },
        new object[] { "another version", Reply.Bytes(Bundle("season", 2, ("decorations.json", Decor))), AssetPopup.Wrong },
        new object[] { "another bundle", Reply.Bytes(Bundle("music", 3)), AssetPopup.Wrong },
        new object[] { "an entry climbing out", Reply.Bytes(Bundle("season", 3, ("../../outside.txt", "x"))), AssetPopup.Wrong },
        new object[] { "over the cap", new Reply { Body = new byte[10], ClaimExtra = (int)NivraAssetBundle.MaxBundleBytes }, AssetPopup.Failed },
        new object[] { "a server error", new Reply { Status = 500 }, AssetPopup.Failed },
    };

    public enum AssetPopup { Failed, Wrong }

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_bad_download_is_thrown_away_never_loaded_and_reported_once_with_none(string what, Reply reply, AssetPopup popup)
    {
        using var b = new Bundles(_ => reply);
        b.Load();
        Assert.Equal(("decorations.json", null), b.Next());
        // The handler ignores the path, so the first address and the common one both get the bad
        // reply, which makes two requests. The label is shown if the count is off.
        Assert.True(2 == b.Server.Count, what);
        Assert.Empty(b.CacheFiles());
        Assert.Equal(-1, b.F.H.Runtime.Prefs.GetInt("season", -1));
        Assert.False(b.C.asset.ContainsKey("season"));
        var shown = Assert.Single(b.Popups());
        Assert.Equal("ERROR", shown.txtTitle.Text);
        // The Wrong text stands alone, while the Failed text is followed by the end of the last
        // address tried, with a star for its front.
        if (popup == AssetPopup.Wrong) Assert.Equal(NivraAssetBundleController.TextWrong, shown.txtInfo.Text);
        else Assert.StartsWith(NivraAssetBundleController.TextFailed + "\n*/common/android/season\n", shown.txtInfo.Text);
        Assert.False(File.Exists(Path.Combine(b.F.H.DataPath, "outside.txt")));
    }

    [Theory]
    [InlineData("../../evil")]
    [InlineData("/tmp/evil")]
    [InlineData("sub/evil")]
    [InlineData("..")]
    public void A_bundle_name_that_is_not_a_plain_file_name_is_never_written(string name)
    {
        // A backslash would break the configuration JSON, so it is doubled; none of the four names
        // holds one.
        using var b = new Bundles(_ => Reply.Bytes(Bundle(name, 3)), name: name.Replace("\\", "\\\\"));
        Assert.Null(b.C.CachePath(name, 3));
        b.Load(bundle: name);
        Assert.Null(b.Next().asset);
        // The name is refused before any request goes out, yet the caller still gets its callback
        // with null.
        Assert.Equal(0, b.Server.Count);
        Assert.Empty(b.CacheFiles());
        Assert.False(File.Exists("/tmp/evil.v3.bundle"));
    }

    [Fact]
    public void A_bundle_missing_from_the_configuration_gives_the_missing_toast_and_none()
    {
        using var b = new Bundles(_ => new Reply { Status = 404 });
        b.Load(bundle: "winter");
        // No frame has run since Load, so the callback must have come during the call.
        Assert.Equal(("decorations.json", null), b.Calls.Single());
        Assert.Equal(NivraAssetBundleController.TextMissing, NivraNotifyController.Instance.notis[0].txtNoti.Source);
        Assert.Equal(0, b.Server.Count);
    }
}
