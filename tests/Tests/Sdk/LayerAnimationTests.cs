/*
 * Checks what layers do over time when they are shown, covered, uncovered and closed, and also the
 * loading layer, the dragging of mini windows and the sample gallery. Most tests register
 * templates with a LayerFixture, step once, show layers and then run frames up to just before and
 * just after a moment at which something should change. The animation state is read from the last
 * trigger and the number of plays, and the layer state from its active flag, its raycaster and
 * isLayerAnimOpenDone.
 */
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;
using AnimType = NivraSdk.UI.NivraLayer.AnimType;
using Position = NivraSdk.UI.NivraLayer.Position;

namespace TinyDiner.Tests.Sdk;

public class LayerAnimationTests
{
    /// <summary>
    /// The clips of both layers wait about 0.2 s: nothing has played at 0.18 s, both have at 0.23
    /// s. The lower layer has already played its own opening, so its count is compared with the
    /// earlier one and not with 0. On the way back the lower layer is switched on at once, inside
    /// HideLayer, so that it is there to be seen when "Close" and "ReOpen" start together after the
    /// same delay.
    /// </summary>
    [Fact]
    public void Sliding_in_and_out_fires_its_clips_after_the_slide_delay_on_both_layers()
    {
        using var f = new LayerFixture();
        f.Register("LBase", AnimType.Slide);
        f.Register("LNext", AnimType.Slide);
        f.H.Step();
        var under = f.Show("LBase");
        f.H.RunFor(1f);
        int underPlays = under.anim.Plays;

        var over = f.Show("LNext");
        f.H.RunFor(0.18f);
        Assert.Equal(0, over.anim.Plays);
        Assert.Equal(underPlays, under.anim.Plays);
        f.H.RunFor(0.05f);
        Assert.Equal("Open", over.anim.LastTrigger);
        Assert.Equal("Hide", under.anim.LastTrigger);
        f.H.RunFor(NivraLayerClips.SlideTime + 0.05f);
        Assert.True(over.isLayerAnimOpenDone);
        Assert.False(under.SceneObject.ActiveSelf); // covered by a slide: switched off
        Assert.Equal(0f, over.gContentAll.GetComponent<RectTransform>().AnchoredPosition.X);

        f.Manager.HideLayer(over);
        Assert.True(under.SceneObject.ActiveSelf);
        f.H.RunFor(0.18f);
        Assert.Equal("Open", over.anim.LastTrigger);
        f.H.RunFor(0.05f);
        Assert.Equal("Close", over.anim.LastTrigger);
        Assert.Equal("ReOpen", under.anim.LastTrigger);
        f.H.RunFor(NivraLayerClips.SlideTime + 0.05f);
        Assert.False(over.SceneObject.ActiveSelf);
        Assert.True(under.isLayerAnimOpenDone);
        Assert.True(under.graphicRaycaster.Enabled);
    }

    /// <summary>
    /// Two ways of covering the same layer. A Normal layer on top leaves the raycaster of the
    /// middle layer on. A Slide layer plays "Hide" on it and clears isLayerAnimOpenDone, but as a
    /// game layer it stays active, where the covered layer of the sliding test is switched off.
    /// </summary>
    [Fact]
    public void A_covered_game_layer_stays_on_and_a_covered_middle_layer_keeps_its_input()
    {
        using var f = new LayerFixture();
        f.Register("LMini", AnimType.Normal, Position.Middle, gameLayer: true);
        f.Register("LPanel", AnimType.Slide, Position.Middle);
        f.Register("LNote", AnimType.Normal, Position.Middle);
        f.H.Step();
        var mini = f.Show("LMini");
        f.H.RunFor(0.5f);

        var note = f.Show("LNote"); // not sliding: the one below is only disabled
        f.H.RunFor(0.5f);
        Assert.True(mini.graphicRaycaster.Enabled);
        note.Close();
        f.H.RunFor(0.5f);

        f.Show("LPanel");
        f.H.RunFor(1f);
        Assert.Equal("Hide", mini.anim.LastTrigger);
        Assert.True(mini.SceneObject.ActiveSelf);
        Assert.False(mini.isLayerAnimOpenDone);
    }

    /// <summary>
    /// A popup has no start delay: its trigger is set as soon as Show returns, and input stays off
    /// while it opens. Stopping the clip and setting alpha 0.3 and scale 0.7 imitates an opening
    /// that got stuck. Nothing corrects it at 0.45 s, but by 0.55 s alpha and scale must both be 1.
    /// </summary>
    [Fact]
    public void A_popup_opens_at_once_and_is_snapped_open_when_its_clip_did_not_finish()
    {
        using var f = new LayerFixture();
        f.Register("LPop", AnimType.Popup, Position.Top);
        f.H.Step();
        var pop = f.Show("LPop");
        Assert.Equal("OpenPopup", pop.anim.LastTrigger);
        Assert.False(pop.graphicRaycaster.Enabled);

        pop.anim.Stop(); // the clip is cut off half-way
        var content = pop.gContentAll;
        var group = content.GetComponent<CanvasGroup>();
        group.Alpha = 0.3f;
        content.Transform.LocalScale = new System.Numerics.Vector3(0.7f);
        f.H.RunFor(0.45f);
        Assert.Equal(0.3f, group.Alpha);
        f.H.RunFor(0.1f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(System.Numerics.Vector3.One, content.Transform.LocalScale);
    }

    /// <summary>
    /// Once the opening clip ends, input goes on and the animation component is switched off. The
    /// slide layer then covers the popup and leaves again without playing anything on it, so Plays
    /// stays 1. After closing, the popup is inactive but kept in layerCaches under its key; it was
    /// registered with allowDestroy false.
    /// </summary>
    [Fact]
    public void A_popup_plays_its_open_and_close_clips_and_ignores_cover_and_uncover()
    {
        using var f = new LayerFixture();
        f.Register("LPop", AnimType.Popup, Position.Top);
        f.Register("LSlide", AnimType.Slide, Position.Top);
        f.H.Step();
        var pop = f.Show("LPop");
        f.H.RunFor(NivraLayerClips.PopupOpenTime + 0.05f);
        Assert.True(pop.isLayerAnimOpenDone);
        Assert.True(pop.graphicRaycaster.Enabled);
        Assert.False(pop.anim.Enabled);

        var slide = f.Show("LSlide");
        f.H.RunFor(1f);
        Assert.Equal(1, pop.anim.Plays); // no "Hide" for a popup
        Assert.True(pop.SceneObject.ActiveSelf);

        slide.Close();
        f.H.RunFor(1f);
        pop.Close();
        Assert.Equal("ClosePopup", pop.anim.LastTrigger);
        f.H.RunFor(NivraLayerClips.PopupCloseTime + 0.05f);
        Assert.False(pop.SceneObject.ActiveSelf);
        Assert.Contains(pop, f.Manager.layerCaches["LPop"]);
    }

    /// <summary>
    /// Hiding by hand at 3 s must cancel the pending callback: 18 s after the first show it still
    /// has not come. The second show gets a full 15 s of its own, active at 14.9 s and called back
    /// and hidden by 15.1 s.
    /// </summary>
    [Fact]
    public void Loading_auto_hide_calls_back_after_fifteen_seconds_unless_hidden_first()
    {
        using var f = new LayerFixture();
        var go = f.H.NewObject("Loading", f.Manager.Transform);
        var loading = go.AddComponent<NivraLoading>();
        f.Manager.layerLoading = loading;
        int called = 0;

        f.Manager.ShowLoading(true, () => called++);
        f.H.RunFor(3f);
        f.Manager.HideLoading();
        f.H.RunFor(15f);
        Assert.Equal(0, called);
        Assert.False(f.Manager.IsLayerLoadingActive());

        f.Manager.ShowLoading(true, () => called++);
        f.H.RunFor(14.9f);
        Assert.True(f.Manager.IsLayerLoadingActive());
        f.H.RunFor(0.2f);
        Assert.Equal(1, called);
        Assert.False(f.Manager.IsLayerLoadingActive());
    }

    /// <summary>
    /// Two mini windows are shown one after the other, so the second starts in front, and the drag
    /// of the first has to turn that order round.
    /// </summary>
    [Fact]
    public void Dragging_a_mini_window_brings_it_to_the_front_and_keeps_it_inside_the_screen()
    {
        using var f = new LayerFixture();
        f.H.Runtime.Screen.Width = 750; f.H.Runtime.Screen.Height = 1334;
        // The handle is filled in by the template callback, so ShowLayer has to build the layer
        // before the return. The template is made by hand because the window needs the drag
        // handle, which the fixture's own template lacks.
        NivraDragLayerEvent Build(string key)
        {
            NivraDragLayerEvent handle = null;
            f.H.Runtime.Templates.Register("UI/Layers/" + key, parent =>
            {
                var root = new SceneObject(key, parent);
                root.AddComponent<RectTransform>();
                root.AddComponent<Canvas>();
                root.AddComponent<CanvasScaler>();
                var layer = root.AddComponent<ProbeLayer>();
                layer.position = Position.Middle;
                var window = new SceneObject("Window", root.Transform);
                window.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(300, 300);
                var screen = root.GetComponent<RectTransform>();
                handle = window.AddComponent<NivraDragLayerEvent>();
                handle.trigger = window.AddComponent<UIPointerEvents>();
                handle.rectScreen = screen;
                handle.allowGlobalSort = true;
                handle.canvasGroup = window.AddComponent<CanvasGroup>();
                handle.paddingLR = new System.Numerics.Vector2(20, 20);
                layer.dragMini = handle;
                return root;
            });
            f.Manager.ShowLayer(key);
            return handle;
        }
        f.H.Step();
        var a = Build("LMiniA");
        var b = Build("LMiniB");
        f.H.Step();
        var la = f.Manager.GetLayer("LMiniA");
        var lb = f.Manager.GetLayer("LMiniB");
        Assert.True(lb.canvas.SortOrder > la.canvas.SortOrder);

        // With no window in focus both are dimmed to 0.4, and the mask stays off.
        f.Manager.FocusMiniGame(null);
        Assert.Equal(0.4f, a.canvasGroup.Alpha);
        Assert.Equal(0.4f, b.canvasGroup.Alpha);
        Assert.False(f.Mask.ActiveSelf);

        // The mere start of a drag brings the window forward: its layer moves to the end of the
        // stack, layerIndex is renumbered to match the list positions, and the canvas order
        // follows.
        a.OnInitializePotentialDrag(null);
        Assert.True(la.canvas.SortOrder > lb.canvas.SortOrder);
        Assert.Equal(new NivraLayer[] { lb, la }, f.Stack(Position.Middle));
        Assert.Equal(new[] { 0, 1 }, new[] { lb.layerIndex, la.layerIndex });
        Assert.Equal(1f, b.canvasGroup.Alpha);

        // A target far outside the screen is cut to maxPos, which is half the width less the right
        // padding: 375 - 20 = 355.
        a.MoveTo(new System.Numerics.Vector3(5000f, 0f, 0f));
        Assert.Equal(a.maxPos.X, a.Transform.LocalPosition.X);
        Assert.Equal(750f / 2f - 20f, a.maxPos.X);
    }
}

/// <summary>
/// Runs the sample gallery from its menu. The menu buttons are collected once and pressed in turn
/// with a second between them, and each press must return true although layers opened earlier are
/// still there. The stack sizes and the single notification show what the buttons opened, and the
/// exception count catches errors that the runtime recorded instead of passing on to the test.
/// </summary>
public class LayerGalleryTests
{
    [Fact]
    public void Every_gallery_button_opens_its_layer_and_every_layer_closes_again()
    {
        using var h = new Harness();
        var manager = LayerGallery.Build();
        h.Step();
        Assert.True(manager.IsCurrentLayer(LayerGallery.Menu));
        var menu = manager.GetLayer(LayerGallery.Menu);
        var buttons = menu.SceneObject.GetComponentsInChildren<UIButton>();
        Assert.Equal(8, buttons.Count);

        foreach (var b in buttons)
        {
            Assert.True(b.Press());
            h.RunFor(1f);
        }
        Assert.Equal((4, 1, 2), (manager.layers[Position.Bootom].Count, manager.layers[Position.Middle].Count, manager.layers[Position.Top].Count));
        Assert.Single(NivraSdk.Notify.NivraNotifyController.Instance.notis);

        manager.HideAllLayer();
        h.Step();
        Assert.Empty(manager.layers[Position.Middle]);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }
}
