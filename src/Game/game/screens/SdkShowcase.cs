/*
 * Builds a demo scene for the SDK widgets and makes the pictures it needs itself. Open creates an
 * empty scene, lets Build set up the controllers, the carousel and the tab row, and schedules the
 * message popup. Build writes one small PNG per banner through SolidPng before the widgets start.
 * It leaves the starting to ShowcaseStarter, whose Start calls Init on the carousel and the tabs
 * once the scene runs. SolidPng encodes the file by hand, with WriteBig, Chunk and Crc32 as its
 * helpers.
 */
using System.IO.Compression;
using System.Numerics;
using NivraSdk;
using NivraSdk.Notify;
using NivraSdk.Support;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A look at the SDK's widgets on a scene of their own (<c>--scene sdk</c>): a banner carousel
/// with its dots and arrows, a tab row, and after 3 s the message popup with two buttons.
/// </summary>
public static class SdkShowcase
{
    public const string SceneName = "sdk";
    public const float PopupAfter = 3f;
    private static readonly string[] BannerTexts = { "Fastfood 01", "Japanese Food 01", "Italian Food 01" };
    /// <summary>
    /// Read with the same index as BannerTexts, so it needs at least as many entries.
    /// </summary>
    private static readonly Color[] BannerColors = { new(0.95f, 0.55f, 0.2f), new(0.85f, 0.3f, 0.35f), new(0.3f, 0.6f, 0.35f) };
    private static readonly string[] Tabs = { "Machines", "Workers", "Stores" };

    public static void Open(Runtime runtime)
    {
        runtime.Scenes.CreateEmpty("SdkShowcase");
        using (runtime.Build()) Build(runtime);
        runtime.Tweens.DelayedCall(runtime, PopupAfter, () =>
            LPopup.OpenPopup("NOTIFICATION", "Your stores kept earning while you were away.", "Collect", "Later", null, true));
    }

    private static void Build(Runtime runtime)
    {
        new SceneObject("NivraNotifyController").AddComponent<NivraNotifyController>();
        new SceneObject("NivraAudioController").AddComponent<NivraAudioController>();
        new SceneObject("Main Camera").AddComponent<CameraView>().Background = new Color(0.98f, 0.72f, 0.33f);
        var ui = new SceneObject("UIRoot");
        ui.AddComponent<RectTransform>();
        var mask = Ui.Canvas("MiniMask", 299, ui.Transform);
        // Hidden from the start and handed to the layer controller, which is given it as its mini
        // mask.
        mask.SetActive(false);
        var manager = ui.AddComponent<NivraLayerController>();
        manager.layerMiniMask = mask;

        var canvas = Ui.Canvas("Showcase", 10);
        canvas.AddComponent<UIInputReceiver>();
        var t = canvas.Transform;
        Ui.FullImage("Back", t, new Color(1f, 0.96f, 0.88f)).RaycastTarget = false;
        Ui.Text("Title", t, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(700f, 90f), "Stores", 60f, UiControls.Ink).Bold = true;

        // the carousel: a masked window onto the strip of banners
        var window = Ui.Image("Banners", t, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(600f, 320f), Color.Clear);
        var slide = window.SceneObject.AddComponent<NivraBannerSlide>();
        // Equal to the width of the window and of the strip; change the three together.
        slide.width = 600f;
        slide.timeMove = 0.35f;
        slide.countDownDefault = 3f;
        slide.delayFirst = 1f;
        slide.nivraHandAction = window.SceneObject.AddComponent<NivraHandAction>();
        var strip = Ui.Rect("Strip", window.Transform).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(600f, 320f));
        // Anchor and pivot both sit at the left middle, so an x of 0 puts the strip's left edge on
        // the window's.
        strip.Pivot = new Vector2(0f, 0.5f);
        slide.goImgBanner = strip.SceneObject;
        var urls = new List<string>();
        var folder = Path.Combine(runtime.DataPath, NivraBannerSlide.PictureFolder);
        // Does nothing when the folder exists, but on a first run the writes below would fail
        // without it.
        Directory.CreateDirectory(folder);
        // Each turn adds one picture, one address and one dot, so the same index means the same
        // banner in all three lists. The address ends in the name of the file just written.
        for (int i = 0; i < BannerTexts.Length; i++)
        {
            var img = Banner(strip.Transform, "Banner" + i, BannerTexts[i]);
            slide.imgBanners.Add(img);
            var name = "showcase" + i + ".png";
            AtomicFile.WriteAllBytes(Path.Combine(folder, name), SolidPng(60, 32, BannerColors[i]));
            urls.Add("https://example.org/banners/" + name);
            // i - 1 centres three dots, at -44, 0 and 44; another number of banners needs another
            // offset.
            var dot = Ui.Image("Dot" + i, t, new Vector2(0.5f, 1f), new Vector2((i - 1) * 44f, -545f), new Vector2(26f, 26f), UiControls.Accent);
            dot.Sprite = "round";
            var b = dot.SceneObject.AddComponent<UIButton>();
            b.DisabledTint = new Color(0.45f, 0.3f, 0.2f);
            // A for loop has one i shared by its lambdas; without this copy every dot would pass
            // the final value, 3.
            int at = i;
            b.onClick.AddListener(() => slide.BtDotClickListener(at));
            slide.btDots.Add(b);
        }
        // Copies of the last and first banner for the two ends of the strip, so a slide past an
        // end can show the banner that follows in the circle.
        slide.imgBannerFakeTop = Banner(strip.Transform, "FakeTop", BannerTexts[^1]);
        slide.imgBannerFakeBottom = Banner(strip.Transform, "FakeBottom", BannerTexts[0]);
        UiControls.Button(t, "Back", new Vector2(0f, 1f), new Vector2(20f, -330f), new Vector2(64f, 64f), "<", UiControls.Ink, out _).onClick.AddListener(slide.BtBackClickListener);
        UiControls.Button(t, "Next", new Vector2(1f, 1f), new Vector2(-20f, -330f), new Vector2(64f, 64f), ">", UiControls.Ink, out _).onClick.AddListener(slide.BtNextClickListener);

        // the tab row
        var row = Ui.Image("Tabs", t, new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(600f, 90f), new Color(0f, 0f, 0f, 0.08f));
        row.CornerRadius = 45f;
        var tabs = row.SceneObject.AddComponent<NivraButtonSlide>();
        var marker = Ui.Image("Selected", row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 76f), UiControls.Accent);
        marker.CornerRadius = 38f;
        marker.RaycastTarget = false;
        tabs.goSelected = marker.GetComponent<RectTransform>();
        for (int i = 0; i < Tabs.Length; i++)
        {
            // Centres at -200, 0 and 200 with a width of 190 leave gaps of 10 and span 590 of the
            // row's 600. As with the dots, i - 1 fits three tabs only.
            var tab = Ui.Rect("Tab" + i, row.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 200f, 0f), new Vector2(190f, 76f));
            tab.SceneObject.AddComponent<UIImage>().Color = Color.Clear;
            var nb = tab.SceneObject.AddComponent<NivraButton>();
            nb.button = tab.SceneObject.AddComponent<UIButton>();
            // Copied for the same reason as in the banner loop.
            int at = i;
            nb.button.onClick.AddListener(() => tabs.ButtonSelectedClickListener(at));
            tabs.buttons.Add(nb);
            tabs.transButtons.Add(tab.Transform);
            var label = Ui.Text("Label", tab.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 60f), Tabs[i], 32f, UiControls.Ink);
            label.Bold = true;
            tabs.txtButtons.Add(label);
        }
        tabs.cTextNormal = UiControls.Ink;
        tabs.scaleSelected = true;
        tabs.scaleTarget = 1.05f;
        // Comes last, when the lists of both widgets are filled.
        canvas.AddComponent<ShowcaseStarter>().Set(slide, urls, tabs);
    }

    private static UIImage Banner(Transform strip, string name, string text)
    {
        var img = Ui.Image(name, strip, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(580f, 300f), Color.White);
        // Left pivot, as on the strip, so a banner's x is its left edge.
        img.GetComponent<RectTransform>().Pivot = new Vector2(0f, 0.5f);
        img.CornerRadius = 30f;
        img.RaycastTarget = false;
        var label = Ui.Text("Label", img.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 100f), text, 50f, Color.White);
        label.Bold = true;
        label.Outline = new Color(0f, 0f, 0f, 0.35f);
        return img;
    }

    /// <summary>Starts the widgets once the scene runs (routines need started objects).</summary>
    private sealed class ShowcaseStarter : Component
    {
        private NivraBannerSlide slide;
        private List<string> urls;
        private NivraButtonSlide tabs;

        /// <summary>
        /// Must be called before Start, which uses the fields without a null check.
        /// </summary>
        public void Set(NivraBannerSlide s, List<string> u, NivraButtonSlide t) => (slide, urls, tabs) = (s, u, t);

        protected override void Start()
        {
            slide.Init(urls);
            tabs.Init(0);
        }
    }

    /// <summary>A PNG of one colour with a lighter band, for pictures made on the spot.</summary>
    public static byte[] SolidPng(int width, int height, Color color)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Every PNG row begins with a filter byte; 0 means the pixels follow unfiltered. A row
            // 60 wide is therefore 1 + 60 * 3 = 181 bytes.
            raw.WriteByte(0);
            // At a height of 32 the limits are 19.84 and 24.96, so rows 20 to 24 are lighter. A
            // part of 0.95 would reach about 285 there and is capped at 255.
            float k = y > height * 0.62f && y < height * 0.78f ? 1.18f : 1f;
            for (int x = 0; x < width; x++)
            {
                raw.WriteByte((byte)Math.Min(255f, color.R * 255f * k));
                raw.WriteByte((byte)Math.Min(255f, color.G * 255f * k));
                raw.WriteByte((byte)Math.Min(255f, color.B * 255f * k));
            }
        }
        var packed = new MemoryStream();
        // The zlib stream must be disposed before packed is read, because that writes its last
        // bytes; true keeps packed open.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        // The last three header bytes stay 0: standard compression, standard filtering, no
        // interlacing.
        header[8] = 8; header[9] = 2; // 8 bits, RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes v with its highest byte first, as PNG requires: 60 becomes 0, 0, 0, 60. The array
    /// needs four bytes from at on.
    /// </summary>
    private static void WriteBig(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// Writes one chunk as length, type, data and checksum. The length counts the data alone, while
    /// the checksum also covers the four type letters, which is why both are joined in body. IEND
    /// has no data, so its length is 0 and the chunk takes 12 bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit without a table: start with all bits
    /// set, shift right, invert at the end. The four letters of IEND give 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
