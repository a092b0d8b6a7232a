/*
 * Covers small components that move, resize, time or order scene objects: a camera shake, a size
 * follower, an auto action, an auto hide, a safe area and a fixed child order. Each test builds
 * its own harness, attaches and sets up the component, then advances frames and compares
 * positions, sizes or active states. Components that act when enabled are added to an inactive
 * object, which is switched on once their fields are set. The UI tests share Rects, which supplies
 * a canvas with one fixed and one stretched rectangle.
 */
using System.Numerics;
using NivraSdk.Support;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

public class LayoutHelperTests
{
    [Fact]
    public void A_shake_is_full_for_three_quarters_then_fades_ignores_a_second_call_keeps_z_and_ends_where_it_began()
    {
        using var h = new Harness();
        var go = h.NewObject("Money");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var shake = go.AddComponent<NivraCameraShake>();
        shake.lockX = shake.lockY = false;
        h.Step();
        shake.ShakeCamera(0.15f, 0.2f);
        // Arrives while the first shake is running, so duration, strength and count must stay
        // those of the first call.
        shake.ShakeCamera(5f, 3f);
        Assert.Equal((0.2f, 0.15f, 1), (shake.shakeDuration, shake.magnitude, shake.shakeCount));

        float early = 0f, late = 0f;
        // Three quarters of 12 frames is 9. Frames 1 to 8 count as full strength and 9 to 11 as
        // fading, while the last is only checked against the limit. Largest offsets are compared
        // because a single frame may lie close to the centre.
        for (int i = 0; i < 12; i++) // 0.2 s at 60 fps
        {
            h.Step();
            var d = go.Transform.Position - new Vector3(1f, 2f, 3f);
            Assert.Equal(0f, d.Z);
            float far = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            // The small allowance absorbs float rounding from adding and subtracting the base
            // position.
            Assert.True(far <= 0.15f + 1e-5f);
            if (i < 8) early = MathF.Max(early, far); else if (i < 11) late = MathF.Max(late, far);
        }
        Assert.True(early > 0.05f, "no shake at full strength");
        Assert.True(late < early);
        h.Step(2);
        Assert.False(shake.isRunning);
        // Compared exactly, so the shake must put back the stored position rather than undo its
        // offsets one by one.
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
        Assert.Equal(0f, shake.shakeDuration);
    }

    [Fact]
    public void A_looping_shake_of_a_UI_element_moves_it_in_pixels_and_repeats_with_the_same_duration()
    {
        using var h = new Harness();
        var (_, target, _) = Rects(h);
        var shake = target.SceneObject.AddComponent<NivraCameraShake>();
        shake.lockY = true;
        shake.isLoop = true;
        h.Step();
        shake.ShakeCamera(0.025f, 0.2f);
        float far = 0f;
        for (int i = 0; i < 8; i++)
        {
            h.Step();
            far = MathF.Max(far, MathF.Abs(target.AnchoredPosition.X));
            Assert.Equal(0f, target.AnchoredPosition.Y);
        }
        // The lower bound of one pixel proves the scaling to pixels, as the raw strength of 0.025
        // could never reach it.
        Assert.InRange(far, 1f, 0.025f * NivraCameraShake.UIPixelsPerUnit + 1e-3f);
        // With the 8 frames before, about 0.63 seconds have passed, enough for three full rounds
        // of 0.2.
        h.RunFor(0.5f);
        // two more rounds of 0.2 s, not one of twice the length
        Assert.True(shake.shakeCount >= 3, $"{shake.shakeCount} shakes");
        Assert.Equal(0.2f, shake.shakeDuration);
        // Clearing the flag lets the current round run out; 0.3 seconds is longer than any round
        // can still need.
        shake.isLoop = false;
        h.RunFor(0.3f);
        Assert.False(shake.isRunning);
        Assert.Equal(Vector2.Zero, target.AnchoredPosition);
    }

    /// <summary>
    /// Returns a canvas root of 750 × 1334, a centred target of fixed size and a stretched
    /// rectangle. On the stretched one SizeDelta is added to the parent's size, so a width of 220
    /// needs a delta of 220 - 750 = -530; writing 220 straight into it would give 970.
    /// </summary>
    private static (RectTransform parent, RectTransform target, RectTransform own) Rects(Harness h)
    {
        var canvas = h.NewObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(750f, 1334f);
        var target = Ui.Rect("Target", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        var own = Ui.Rect("Own", canvas.Transform).Stretch();
        own.SizeDelta = new Vector2(-650f, -1234f); // 100 × 100 inside a stretched anchor
        return (root, target, own);
    }

    [Fact]
    public void A_size_follower_takes_the_width_plus_its_offset_now_and_once_more_after_its_delay()
    {
        using var h = new Harness();
        var (_, target, own) = Rects(h);
        var follow = own.SceneObject.AddComponent<NivraSizeFollow>();
        follow.rectTarget = target;
        follow.followHeight = false;
        follow.offsetWidth = 20f;
        follow.secondDelay = 0.5f;
        h.Step();
        // Width is 200 + 20, and the height keeps its own 100 because followHeight is off.
        Assert.Equal(new Vector2(220f, 100f), own.Size);
        target.SizeDelta = new Vector2(300f, 80f);
        h.RunFor(0.3f);
        // At 0.3 seconds the repeat is not yet due, so the new target width is not seen. After 0.6
        // seconds it is: 300 + 20 = 320.
        Assert.Equal(220f, own.Size.X);
        h.RunFor(0.3f);
        Assert.Equal(new Vector2(320f, 100f), own.Size);
        target.SizeDelta = new Vector2(500f, 80f);
        h.RunFor(1f);
        Assert.Equal(320f, own.Size.X); // only the one repeat
    }

    [Fact]
    public void An_auto_action_clicks_its_button_after_the_countdown_unless_switched_off_first()
    {
        using var h = new Harness();
        var go = h.NewObject("AutoClose");
        var button = go.AddComponent<UIButton>();
        int clicks = 0, calls = 0;
        button.onClick.AddListener(() => clicks++);
        // Switched off while the component is added, so its countdown starts only after the
        // duration, button and callback are set.
        go.SetActive(false);
        var action = go.AddComponent<NivraAutoAction>();
        action.countdown = 1f;
        action.btAction = button;
        action.actionCallback = () => calls++;
        go.SetActive(true);
        h.RunFor(0.5f);
        // Switching off discards the half second already counted. In total 1.4 seconds pass before
        // the next check without a click, and the click comes once 1 second has run since the
        // restart.
        go.SetActive(false);
        go.SetActive(true);
        h.RunFor(0.9f);
        Assert.Equal(0, clicks);
        h.RunFor(0.2f);
        Assert.Equal((1, 1, false), (clicks, calls, go.ActiveSelf));
    }

    [Fact]
    public void An_auto_hide_fades_in_stays_fades_out_and_switches_off()
    {
        using var h = new Harness();
        var go = h.NewObject("Tip");
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        var hide = go.AddComponent<NivraAutoHide>();
        (hide.canvasGroup, hide.time, hide.timeShow, hide.timeHide) = (group, 1f, 0.25f, 0.25f);
        go.SetActive(true);
        h.Step();
        // One frame of a 0.25 second fade is about 0.07, so a value below 0.2 shows that the fade
        // starts from nothing.
        Assert.True(group.Alpha < 0.2f);
        h.RunFor(0.3f);
        Assert.Equal(1f, group.Alpha);
        // About 1.12 seconds are now over and the tip is still on. After 0.4 more the total of
        // 0.25 + 1 + 0.25 = 1.5 has passed.
        h.RunFor(0.8f);
        Assert.True(go.ActiveSelf);
        h.RunFor(0.4f);
        Assert.Equal((0f, false), (group.Alpha, go.ActiveSelf));
    }

    [Fact]
    public void The_safe_area_offset_is_applied_only_when_forced_or_enabled_and_a_destroyed_area_leaves_the_list()
    {
        using var h = new Harness();
        var (_, _, own) = Rects(h);
        var area = own.SceneObject.AddComponent<NivraSafeAreaItem>();
        var (top, bottom) = (own.OffsetMax, own.OffsetMin);
        // Unforced, this only stores the offset. EnableOffset then applies the stored values, X
        // lowering the top edge and Y raising the bottom edge.
        NivraSafeArea.SetOffset(new Vector2(40f, 20f), false);
        Assert.Equal(top, own.OffsetMax);
        NivraSafeArea.EnableOffset();
        Assert.Equal((top.Y - 40f, bottom.Y + 20f), (own.OffsetMax.Y, own.OffsetMin.Y));
        NivraSafeArea.DisableOffset();
        Assert.Equal((top, bottom), (own.OffsetMax, own.OffsetMin));
        // Forced, the offset applies although offsets are disabled, and it counts from the
        // original edge: 10 below it, not 50.
        NivraSafeArea.SetOffset(new Vector2(10f, 0f), true);
        Assert.Equal(top.Y - 10f, own.OffsetMax.Y);
        Assert.Contains(area, NivraSafeArea.areas);
        // Destroyed at once, so the area must leave the static list without a frame being run.
        SceneObject.DestroyImmediate(own.SceneObject);
        Assert.DoesNotContain(area, NivraSafeArea.areas);
    }

    [Fact]
    public void A_fixed_child_order_is_taken_back_after_the_frame()
    {
        using var h = new Harness();
        var parent = h.NewObject("Row");
        var a = h.NewObject("A", parent.Transform);
        // The second child is needed for index 1 to exist; A starts at 0 and has to be moved
        // behind B.
        h.NewObject("B", parent.Transform);
        a.AddComponent<NivraAlwayChildOrder>().order = 1;
        h.Step();
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        a.Transform.SetAsFirstSibling();
        h.Step();
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }
}
