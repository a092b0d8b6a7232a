/*
 * Tests three touch-driven UI parts: the banner carousel, the gesture reader and the tab row. Each
 * test builds its component in code on a fresh harness, drives it through its public calls and
 * steps simulated time to see where things land. The carousel tests share two helpers: one builds
 * a slide with its pictures already on disk, the other runs a move and records how far the strip
 * travelled.
 */
using System.Numerics;
using NivraSdk;
using NivraSdk.Support;
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;
using HandAction = NivraSdk.Support.NivraHandAction.HandAction;

namespace TinyDiner.Tests.Sdk;

public class SlideTests
{
    // a 1 × 1 PNG is enough for a banner picture
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>A carousel of <paramref name="count"/> banners 100 wide whose pictures are already kept in the data folder.</summary>
    private static NivraBannerSlide Carousel(Harness h, int count, out List<string> urls)
    {
        var go = h.NewObject("Banners");
        go.AddComponent<RectTransform>();
        var slide = go.AddComponent<NivraBannerSlide>();
        // The width is also the distance between banners, so banner i is in view when the strip
        // stands at x = -100 * i; banner 2 is at -200.
        slide.width = 100f;
        slide.timeMove = 0.2f;
        slide.goImgBanner = h.NewObject("Strip", go.Transform);
        slide.goImgBanner.AddComponent<RectTransform>();
        urls = new List<string>();
        // The slide looks for a picture in this folder under the last part of its address, so the
        // names written below must match the addresses: .../b0.png is kept as b0.png.
        Directory.CreateDirectory(Path.Combine(h.DataPath, NivraBannerSlide.PictureFolder));
        for (int i = 0; i < count; i++)
        {
            var img = Ui.Image("Banner" + i, slide.goImgBanner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 50f), Color.White);
            slide.imgBanners.Add(img);
            slide.btDots.Add(Ui.Image("Dot" + i, go.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(10f, 10f), Color.White).SceneObject.AddComponent<UIButton>());
            urls.Add("https://cdn.example.org/banners/b" + i + ".png");
            File.WriteAllBytes(Path.Combine(h.DataPath, NivraBannerSlide.PictureFolder, "b" + i + ".png"), Png);
        }
        slide.imgBannerFakeTop = Ui.Image("FakeTop", slide.goImgBanner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 50f), Color.White);
        slide.imgBannerFakeBottom = Ui.Image("FakeBottom", slide.goImgBanner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 50f), Color.White);
        h.Step();
        // Init comes last, since it lays out the banners, dots and copies assigned above.
        slide.Init(urls);
        return slide;
    }

    /// <summary>The strip's x over one move: the least and the most it showed on the way, and where it landed.</summary>
    private static (float min, float max, float landed) Move(Harness h, NivraBannerSlide slide, Action move)
    {
        move();
        // The range starts from the position right after the call, so a strip that jumps at once
        // shows up too.
        float min = slide.StripX, max = slide.StripX;
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            // Only the first half of the frames counts towards the range. At the end of a wrap the
            // strip jumps from the copy to the real banner, and that jump, from 100 to -200 when
            // going back from banner 0, would spoil the minimum.
            if (i < 10) { min = MathF.Min(min, slide.StripX); max = MathF.Max(max, slide.StripX); }
        }
        return (min, max, slide.StripX);
    }

    [Fact]
    public void Three_banners_wrap_through_their_copies_both_ways_and_two_banners_go_straight_back()
    {
        using var h = new Harness();
        var three = Carousel(h, 3, out _);
        // The copies sit one width outside the row: at -100, left of banner 0, and at 3 * 100 =
        // 300, right of banner 2.
        Assert.Equal((-100f, 300f), (three.imgBannerFakeTop.GetComponent<RectTransform>().AnchoredPosition.X, three.imgBannerFakeBottom.GetComponent<RectTransform>().AnchoredPosition.X));
        // back from banner 0: to the right, onto the copy of banner 2, then banner 2 itself
        var back = Move(h, three, three.BtBackClickListener);
        // The strip heads from 0 towards 100. Staying at or above 0 proves it did not run back
        // across all the banners, and passing 60 proves that it really moved.
        Assert.True(back.min >= 0f && back.max > 60f, $"strip went {back.min}..{back.max}");
        Assert.Equal((-200f, 2), (back.landed, three.indexCurrent));
        // forward from banner 2: to the left, onto the copy of banner 0, then banner 0
        var forward = Move(h, three, three.BtNextClickListener);
        // The mirror case: from -200 towards -300, then a jump to 0.
        Assert.True(forward.max <= -200f && forward.min < -260f, $"strip went {forward.min}..{forward.max}");
        Assert.Equal((0f, 0), (forward.landed, three.indexCurrent));
        // The dot of the banner in view cannot be pressed; the others can.
        Assert.False(three.btDots[0].Interactable);
        Assert.True(three.btDots[2].Interactable);

        using var h2 = new Harness();
        var two = Carousel(h2, 2, out _);
        var straight = Move(h2, two, two.BtBackClickListener);
        // With two banners the strip stays between its two resting places, 0 and -100, and so
        // never shows a copy.
        Assert.True(straight.min >= -100f && straight.max <= 0f, $"strip went {straight.min}..{straight.max}");
        Assert.Equal((-100f, 1), (straight.landed, two.indexCurrent));
    }

    [Fact]
    public void The_same_urls_again_keep_the_pictures_and_restart_the_advance_without_its_first_delay()
    {
        using var h = new Harness();
        var slide = Carousel(h, 3, out var urls);
        slide.delayFirst = 2f;
        slide.countDownDefault = 1f;
        // The helper has already called Init with these addresses, so another list has to come
        // between for the next Init to count as new and use the first delay.
        slide.Init(new List<string> { "x" }); // a new list: the pictures change
        slide.Init(urls);
        Assert.Equal(3, slide.texBanners.Count);
        var kept = slide.texBanners.ToList();
        Assert.Equal(Color.White, slide.imgBanners[1].Color);
        int slides = 0;
        slide.OnBannerSlide += () => slides++;

        h.RunFor(2.5f); // first delay 2 s, then 1 s to the first move
        // The first move is due at 2 + 1 = 3 s. At 2.5 s nothing has moved; 0.6 s later, at 3.1 s,
        // one move has.
        Assert.Equal(0, slides);
        h.RunFor(0.6f);
        Assert.Equal(1, slides);

        slide.Init(urls);
        Assert.Equal(kept, slide.texBanners);
        h.RunFor(1.1f); // no first delay this time
        // The countdown of 1 s alone fits into 1.1 s. Had the first delay of 2 s applied again,
        // the count would still be 1.
        Assert.Equal(2, slides);
    }

    [Fact]
    public void A_picture_address_is_kept_only_under_a_plain_file_name_in_its_own_folder()
    {
        using var h = new Harness();
        var slide = h.NewObject("Banners").AddComponent<NivraBannerSlide>();
        // The query and the folders of the address are dropped; only the last path part names the
        // file.
        Assert.Equal(Path.Combine(h.DataPath, "banners", "sale.png"), slide.PicturePath("https://cdn.example.org/x/sale.png?v=2"));
        // With ".." or nothing after the last slash there is no usable file name, and the result
        // is null.
        Assert.Null(slide.PicturePath("https://cdn.example.org/x/.."));
        Assert.Null(slide.PicturePath("https://cdn.example.org/x/"));
        // a picture named like a save lands beside the other pictures, never over the save
        Assert.Equal(Path.Combine(h.DataPath, "banners", "user.rest"), slide.PicturePath("https://cdn.example.org/x/user.rest"));
    }

    [Theory]
    // drag (x, y), hold seconds, expected gesture (none: nothing reported)
    [InlineData(80f, 0f, 0.1f, HandAction.Next)]
    [InlineData(-80f, 10f, 0.1f, HandAction.Back)]
    [InlineData(0f, -90f, 0.1f, HandAction.Down)]
    [InlineData(0f, 90f, 0.1f, HandAction.Up)]
    [InlineData(20f, 10f, 0.1f, HandAction.Click)]
    [InlineData(0f, 0f, 0.5f, null)]
    public void A_press_drag_and_release_report_one_gesture_at_most(float dx, float dy, float hold, HandAction? expected)
    {
        using var h = new Harness();
        var hand = h.NewObject("Hand").AddComponent<NivraHandAction>();
        // A drag becomes a swipe once it passes 60. For 80 the three drags below reach 40, 80 and
        // 160, so the second one decides and the third must not report again. For 20 they end at
        // 40, which leaves a click.
        hand.maxRange = 60f;
        // A press without a swipe is a click only if it is released within 0.3 s, so the row that
        // holds for 0.5 s reports nothing.
        hand.maxTimeClick = 0.3f;
        hand.allowUpDown = true;
        var seen = new List<HandAction>();
        // The callback carries no argument, so the gesture is read from the component while the
        // callback runs.
        hand.OnHandActionCallback += () => seen.Add(hand.handAction);
        h.Step();
        hand.PointerDown(new Vector2(200f, 200f));
        hand.Drag(new Vector2(200f + dx / 2f, 200f + dy / 2f));
        hand.Drag(new Vector2(200f + dx, 200f + dy));
        hand.Drag(new Vector2(200f + dx * 2f, 200f + dy * 2f));
        h.RunFor(hold);
        hand.PointerUp();
        Assert.Equal(expected == null ? Array.Empty<HandAction>() : new[] { expected.Value }, seen);
    }

    [Fact]
    public void A_tab_row_slides_its_marker_blends_the_texts_and_settles_the_looks()
    {
        using var h = new Harness();
        var row = h.NewObject("Tabs").AddComponent<NivraButtonSlide>();
        row.goSelected = Ui.Rect("Marker", row.Transform);
        for (int i = 0; i < 3; i++)
        {
            // The tabs stand at x = 0, 100 and 200, which are also the marker's resting places.
            var tab = Ui.Rect("Tab" + i, row.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(100f * i, 0f), new Vector2(90f, 40f));
            row.transButtons.Add(tab.Transform);
            var nb = tab.SceneObject.AddComponent<NivraButton>();
            nb.button = tab.SceneObject.AddComponent<UIButton>();
            row.buttons.Add(nb);
            row.txtButtons.Add(Ui.Text("Label", tab.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 40f), "Tab", 20f, Color.Black));
        }
        row.scaleSelected = true;
        row.Init(0);
        h.Step();
        var changes = new List<int>();
        row.OnTabChange += changes.Add;
        // Tab 0 is already selected by Init, so choosing it again must not raise the event.
        row.ButtonSelectedClickListener(0);
        Assert.Empty(changes);

        row.ButtonSelectedClickListener(2);
        Assert.Equal(new[] { 2 }, changes);
        h.RunFor(0.1f);
        var mid = row.goSelected.AnchoredPosition.X;
        // After 0.1 s the marker must be under way: the range leaves out both the start at 0 and
        // the goal at 200.
        Assert.InRange(mid, 1f, 199f);
        h.RunFor(0.2f);
        Assert.Equal(200f, row.goSelected.AnchoredPosition.X);
        Assert.Equal((row.cTextNormal, row.cTextSelected), (row.txtButtons[0].Color, row.txtButtons[2].Color));
        // The selected tab is switched off so that it cannot be chosen again, while the others
        // stay enabled.
        Assert.Equal((true, false), (row.buttons[0].isEnable, row.buttons[2].isEnable));
        Assert.Equal((Vector3.One, new Vector3(row.scaleTarget)), (row.transButtons[0].LocalScale, row.transButtons[2].LocalScale));

        row.SetNone(false);
        // With no tab selected the index is -1, the marker is hidden and the tab that was selected
        // can be pressed again.
        Assert.Equal((-1, false, true), (row.currentIndex, row.goSelected.SceneObject.ActiveSelf, row.buttons[2].isEnable));
        row.Disable();
        Assert.False(row.buttons[1].button.Interactable);
    }
}
