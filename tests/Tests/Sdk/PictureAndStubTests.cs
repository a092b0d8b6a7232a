/*
 * Tests picture scaling and cutting, a latency display, and gallery and login components that do
 * no real work. The picture tests use a small colour ramp in which a pixel's colour reveals its
 * position, so a wrong offset shows in the expected bytes. FixedCapture stands in for a renderer
 * by returning such a picture for any camera. The remaining tests attach components to harness
 * objects and compare what they display or report to their listeners.
 */
using System.Numerics;
using NivraSdk;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

public class PictureAndStubTests
{
    private sealed class FixedCapture : IScreenCapture
    {
        public Picture Picture;
        public Picture Render(CameraView camera) => Picture;
    }

    /// <summary>A 4 x 3 picture whose red is 10 × x and green 10 × y.</summary>
    private static Picture Ramp()
    {
        var p = new Picture(4, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
            {
                // Pixels lie row by row with three bytes each; the blue byte is left at 0.
                int i = (y * 4 + x) * 3;
                p.Rgb[i] = (byte)(10 * x);
                p.Rgb[i + 1] = (byte)(10 * y);
            }
        return p;
    }

    [Fact]
    public void Scaling_samples_between_pixels_and_keeps_the_corners()
    {
        var two = new Picture(2, 1, new byte[] { 0, 0, 0, 200, 100, 40 });
        // An output column x samples the source at (x + 0.5) × 2 / 4 - 0.5, giving -0.25, 0.25,
        // 0.75 and 1.25. The outer two are held at the ends, and the inner two give 50 and 150 out
        // of 200.
        var wide = NivraScreenShotController.ScaleTexture(two, 4, 2);
        Assert.Equal((4, 2), (wide.Width, wide.Height));
        // centres at 0.25 and 0.75 of the way: the outer pixels keep the ends, the inner blend a quarter
        Assert.Equal(new byte[] { 0, 50, 150, 200 }, Enumerable.Range(0, 4).Select(x => wide.Rgb[x * 3]).ToArray());
        // The source has a single row, so both output rows of 4 × 3 = 12 bytes must be equal.
        Assert.Equal(wide.Rgb.AsSpan(0, 12).ToArray(), wide.Rgb.AsSpan(12, 12).ToArray());

        var half = NivraScreenShotController.ScaleTexture(Ramp(), 2, 1);
        // the middle of 2 x 2 source blocks: red 5 and 25, green 10 (the middle row)
        Assert.Equal(new byte[] { 5, 10, 0, 25, 10, 0 }, half.Rgb);
    }

    [Fact]
    public void A_picture_block_is_cut_from_the_camera_view_and_kept_inside_it()
    {
        using var h = new Harness();
        var shots = h.NewObject("Shots").AddComponent<NivraScreenShotController>();
        var cam = h.NewObject("Camera").AddComponent<CameraView>();
        // no renderer (headless): no picture, and the log says so
        Assert.Null(shots.TakePicture(cam));
        Assert.Contains(h.LogLines, l => l.Contains("no picture of Camera"));

        h.Runtime.Services.Register<IScreenCapture>(new FixedCapture { Picture = Ramp() });
        // Fractions are cut off, so the block starts at (1, 1) and is 2 wide. Its height of 5 is
        // limited to the 3 - 1 = 2 rows that remain.
        var block = shots.TakePicture(cam, new Vector2(1.7f, 1.2f), new Vector2(2.9f, 5f));
        Assert.Equal((2, 2), (block.Width, block.Height)); // from (1, 1), cut at the bottom edge
        // Block pixel (0, 0) is ramp pixel (1, 1), and block pixel (1, 1) is ramp pixel (2, 2).
        Assert.Equal(new Color(10 / 255f, 10 / 255f, 0f), block.GetPixel(0, 0));
        Assert.Equal(new Color(20 / 255f, 20 / 255f, 0f), block.GetPixel(1, 1));
        // Columns run from 0 to 3, so a block starting at 4 has nothing left and yields null.
        Assert.Null(shots.TakePicture(cam, new Vector2(4, 0), new Vector2(2, 2)));
    }

    /// <summary>
    /// The blend fits (ms - 100) / 300 held between 0 and 1: 50 gives 0, 250 gives 0.5 and 320.4
    /// gives 0.7347. The warning is a separate yes or no, still off at 250 and on at 320.4.
    /// </summary>
    [Theory]
    [InlineData(50f, "50ms", 0f, false)]
    [InlineData(250f, "250ms", 0.5f, false)]
    [InlineData(320.4f, "320ms", 0.7347f, true)]
    [InlineData(900f, "900ms", 1f, true)]
    public void The_latency_widget_blends_from_good_to_bad_and_warns_from_its_threshold(float ms, string text, float t, bool bad)
    {
        using var h = new Harness();
        var go = h.NewObject("Wifi");
        var wifi = go.AddComponent<NivraWifi>();
        wifi.imgWifi = h.NewObject("Icon", go.Transform).AddComponent<UIImage>();
        wifi.txtWifi = h.NewObject("Text", go.Transform).AddComponent<UIText>();
        wifi.goWifiBadNotify = h.NewObject("Warning", go.Transform);
        wifi.cGood = new Color(0f, 1f, 0f);
        wifi.cBad = new Color(1f, 0f, 0f);
        h.Step();
        Assert.Equal("100ms", wifi.txtWifi.Text);
        Assert.False(wifi.goWifiBadNotify.ActiveSelf);

        wifi.SetValue(ms);
        Assert.Equal(text, wifi.txtWifi.Text);
        // Good is pure green and bad pure red, so red equals the blend and green the rest.
        Assert.Equal(t, wifi.txtWifi.Color.R, 3);
        Assert.Equal(1f - t, wifi.imgWifi.Color.G, 3);
        Assert.Equal(bad, wifi.goWifiBadNotify.ActiveSelf);
        Assert.Equal(wifi.sprWifis[bad ? 1 : 0], wifi.imgWifi.Sprite);
        // Clearing must bring back the starting text and hide the warning, whatever value was
        // shown before.
        wifi.ClearUI();
        Assert.Equal(("100ms", false), (wifi.txtWifi.Text, wifi.goWifiBadNotify.ActiveSelf));
    }

    [Fact]
    public void Gallery_and_social_login_are_inert_but_answer_their_listeners()
    {
        using var h = new Harness();
        var gallery = h.NewObject("Gallery").AddComponent<NivraGallery>();
        Assert.False(gallery.SavePicture(null, "x"));
        // Any picture that is not null is reported as saved.
        Assert.True(gallery.SavePicture(new Picture(1, 1), "x"));

        var social = h.NewObject("Social").AddComponent<NivraSocialLogin>();
        var results = new List<string>();
        // Listeners are attached before the calls, because the results are raised without a frame
        // being run.
        social.OnLoginResult += ok => results.Add("in " + ok);
        social.OnLogoutResult += ok => results.Add("out " + ok);
        social.Init();
        social.LogIn();
        social.LogOut();
        // Starts as a real picture, so finding null afterwards proves that the callback was
        // called, and with null.
        Picture avatar = new Picture(1, 1);
        social.GetAvatar(p => avatar = p);
        Assert.Equal(new[] { "in False", "out True" }, results);
        Assert.Null(avatar);
        // The field records that Init was called, while IsInitialized still answers false, so the
        // two must not be taken for each other.
        Assert.True(social.initialised);
        Assert.False(social.IsInitialized());
        Assert.False(social.IsLoggedIn());
        Assert.Equal(("", ""), (social.UserId(), social.GetPlayerRecord()));
    }
}
