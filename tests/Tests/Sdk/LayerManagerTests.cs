/*
 * Exercises a layer manager that opens, stacks, covers, hides and caches UI layers identified by
 * string keys. Tests register keys on a LayerFixture, advance its harness, then show or hide
 * layers and compare the manager's stacks and caches with the calls recorded on the layers.
 * Registration and settings come before the first step, and later steps or timed runs let clips,
 * delayed destruction and screen checks happen. Call counts are often taken as a baseline first,
 * so an assertion measures what one action added.
 */
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;
using AnimType = NivraSdk.UI.NivraLayer.AnimType;
using Position = NivraSdk.UI.NivraLayer.Position;

namespace TinyDiner.Tests.Sdk;

public class LayerManagerTests
{
    [Fact]
    public void Two_instances_of_one_key_are_numbered_and_stacked_by_order_and_plane_distance()
    {
        using var f = new LayerFixture();
        f.Register("LMoney");
        f.H.Step();
        var first = f.Show("LMoney");
        var second = f.Show("LMoney");

        Assert.NotSame(first, second);
        Assert.Equal("LMoney_1", first.SceneObject.Name);
        Assert.Equal("LMoney_2", second.SceneObject.Name);
        // One place up the stack is worth 5 more sort order and 100 less plane distance, so a
        // first layer at order n puts the second at n + 5.
        Assert.Equal(first.canvas.SortOrder + 5, second.canvas.SortOrder);
        Assert.Equal(first.canvas.PlaneDistance - 100, second.canvas.PlaneDistance);
        Assert.Equal(new[] { 0, 1 }, new[] { first.layerIndex, second.layerIndex });
        // Covering the first instance disables it once, and a lookup by key then returns the later
        // instance.
        Assert.Equal(1, first.Count("Disable"));
        Assert.Same(second, f.Manager.GetLayer("LMoney"));
    }

    [Fact]
    public void A_closed_layer_is_reused_from_the_cache_and_started_once()
    {
        using var f = new LayerFixture();
        f.Register("LShop", AnimType.Normal);
        f.H.Step();
        var layer = f.Show("LShop");
        f.H.RunFor(0.5f);
        Assert.True(layer.isLayerAnimOpenDone);

        f.Manager.HideLayer("LShop");
        // No frame has run since HideLayer, so the object has to stay active until its closing
        // clip is over.
        Assert.True(layer.SceneObject.ActiveSelf); // still playing "Close"
        f.H.RunFor(0.5f);
        Assert.False(layer.SceneObject.ActiveSelf);
        Assert.Contains(layer, f.Manager.layerCaches["LShop"]);

        var again = f.Show("LShop");
        Assert.Same(layer, again);
        // Showing takes the layer out of the cache list, so an open layer is not also on offer for
        // reuse.
        Assert.Empty(f.Manager.layerCaches["LShop"]);
        // Start belongs to the life of the object and Show to each opening, hence one against two.
        // The name keeps its suffix 1 because no second object was built.
        Assert.Equal(1, layer.Count("Start"));
        Assert.Equal(2, layer.Count("Show"));
        Assert.Equal("LShop_1", again.SceneObject.Name);
    }

    [Fact]
    public void Closing_a_layer_below_the_top_renumbers_the_ones_above_and_enables_nothing()
    {
        using var f = new LayerFixture();
        f.Register("LA"); f.Register("LB"); f.Register("LC");
        f.H.Step();
        var a = f.Show("LA"); var b = f.Show("LB"); var c = f.Show("LC");
        // The layer was already enabled while being shown, so the later checks compare with this
        // count instead of a fixed number.
        int aEnables = a.Count("Enable");

        f.Manager.HideLayer(b);

        // Indexes were a 0, b 1, c 2; removing b moves c down to 1. No frame runs between the hide
        // and these checks, so the renumbering and the callbacks must be complete when HideLayer
        // returns.
        Assert.Equal(new NivraLayer[] { a, c }, f.Stack(Position.Bootom));
        Assert.Equal(1, c.layerIndex);
        // c still covers a, so a gets no Enable here.
        Assert.Equal(aEnables, a.Count("Enable"));
        Assert.Equal(1, a.Count("Reload"));
        Assert.Equal(new[] { "BeforeHide", "Hide" }, b.calls.GetRange(b.calls.Count - 2, 2));

        // the top layer closing uncovers and enables the one below it
        f.Manager.HideLayer(c);
        Assert.Equal(aEnables + 1, a.Count("Enable"));
    }

    [Fact]
    public void Emptying_the_middle_stack_hides_the_mask_and_then_destroys_cached_game_layers()
    {
        using var f = new LayerFixture();
        // Both layers share the middle stack and differ in the gameLayer flag, which decides below
        // who is destroyed and who stays cached.
        f.Register("LMini", AnimType.None, Position.Middle, gameLayer: true);
        f.Register("LInfo", AnimType.None, Position.Middle);
        f.H.Step();
        var mini = f.Show("LMini");
        var info = f.Show("LInfo");
        Assert.True(f.Mask.ActiveSelf);
        // Counts cannot be negative, so a sum of zero proves both are zero: opening the second
        // middle layer neither disabled nor hid anything.
        Assert.Equal(0, info.Count("Disable") + mini.Count("Hide"));

        f.Manager.HideLayer(mini);
        Assert.True(f.Mask.ActiveSelf); // the middle stack still holds LInfo
        f.Manager.HideLayer(info);
        Assert.False(f.Mask.ActiveSelf);
        // Destruction is checked after two more frames, not straight after the stack empties.
        f.H.Step(2);

        Assert.True(mini.SceneObject.IsDestroyed);
        Assert.Equal("Destroy", mini.calls[^1]);
        // The list under the key remains but no longer holds the destroyed layer, so a later show
        // cannot pick up a dead object.
        Assert.Empty(f.Manager.layerCaches["LMini"]);
        Assert.False(info.SceneObject.IsDestroyed);
        Assert.Contains(info, f.Manager.layerCaches["LInfo"]);
    }

    [Fact]
    public void Unknown_keys_and_layers_that_are_not_open_change_nothing()
    {
        using var f = new LayerFixture();
        f.Register("LMoney");
        f.H.Step();
        var open = f.Show("LMoney");

        // An unregistered key yields null and a log line. It also leaves no entry in the caches,
        // not even an empty list.
        Assert.Null(f.Manager.ShowLayer("LNowhere"));
        Assert.Contains(f.H.LogLines, l => l.Contains("LNowhere Layer not found from local"));
        Assert.Single(f.Stack(Position.Bootom));
        Assert.Empty(f.Stack(Position.Middle));
        Assert.Empty(f.Stack(Position.Top));
        Assert.Empty(f.Manager.layerCaches);

        f.Manager.HideLayer("LNowhere");
        // The cast picks the overload, since a bare null would fit both the string and the layer
        // parameter.
        f.Manager.HideLayer((NivraLayer)null);
        f.Manager.HideLayer(open);
        // Taken after the real hide, so the repeated hide must add no callback and must not put a
        // second copy into the cache list.
        int calls = open.calls.Count;
        f.Manager.HideLayer(open); // now cached, not open
        Assert.Equal(calls, open.calls.Count);
        Assert.Single(f.Manager.layerCaches["LMoney"]);
    }

    [Fact]
    public void Hide_all_closes_every_stack_without_clips_and_keeps_the_layers_for_reuse()
    {
        using var f = new LayerFixture();
        // One layer per stack, each with a different animation type, so one call has to deal with
        // all three stacks and with a layer that may be destroyed.
        f.Register("LSlide", AnimType.Slide);
        f.Register("LPop", AnimType.Popup, Position.Top);
        f.Register("LTemp", AnimType.None, Position.Middle, allowDestroy: true);
        f.H.Step();
        var slide = f.Show("LSlide"); var pop = f.Show("LPop"); var temp = f.Show("LTemp");

        f.Manager.HideAllLayer();
        // A single frame is far too short for a clip, so the layers being closed afterwards shows
        // that none was waited for.
        f.H.Step();

        foreach (var p in new[] { Position.Bootom, Position.Middle, Position.Top }) Assert.Empty(f.Stack(p));
        Assert.Equal(new[] { "Disable", "BeforeHide", "Hide" }, pop.calls.GetRange(pop.calls.Count - 3, 3));
        Assert.False(slide.SceneObject.ActiveSelf);
        // The sliding content must end at its off-screen offset although no clip moved it there.
        Assert.Equal(NivraLayer.SlideOffset, slide.gContentAll.GetComponent<RectTransform>().AnchoredPosition.X);
        Assert.True(temp.SceneObject.IsDestroyed);
        Assert.Same(pop, f.Show("LPop"));
    }

    /// <summary>
    /// The ratio is the longer side over the shorter, whichever way the screen is turned: 2400 /
    /// 1080 and its portrait twin both give 2.222. Among these rows only the tall portrait screen
    /// gets match 0, and 2048 / 1536 = 1.333 counts as a tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 2.222f, 0f, false, false)]
    [InlineData(1536, 2048, 1.333f, 1f, true, false)]
    [InlineData(2400, 1080, 2.222f, 1f, false, true)]
    [InlineData(1280, 720, 1.778f, 1f, false, true)] // the portrait layouts fit a landscape window by its height
    [InlineData(750, 1334, 1.779f, 1f, false, false)]
    public void Screen_ratio_and_match_follow_the_screen_shape(int w, int h, float ratio, float match, bool ipad, bool landscape)
    {
        using var f = new LayerFixture();
        f.H.Runtime.Screen.Width = w;
        f.H.Runtime.Screen.Height = h;
        // The size is set before the first frame, so one step must be enough for the manager to
        // take it over.
        f.H.Step();
        Assert.Equal(ratio, f.Manager.screenRatio, 3);
        Assert.Equal(match, f.Manager.canvasScale);
        Assert.Equal(ipad, f.Manager.IsIpad());
        Assert.Equal(landscape, f.Manager.IsLandscape());
        Assert.Equal((w, h), (f.Manager.screenWidthCache, f.Manager.screenHeightCache));
    }

    [Fact]
    public void Open_layers_follow_a_new_match_value_and_locked_ones_keep_theirs()
    {
        using var f = new LayerFixture();
        f.Register("LA"); f.Register("LB");
        f.H.Step();
        var a = f.Show("LA"); var b = f.Show("LB");
        b.lockCanvasScale = true;
        // The value 0.5 is neither of the two match results, 0 and 1, so any write to the locked
        // layer would show up.
        b.GetComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        // The starting 750 × 1334 screen gives match 1 and this size gives 0, so the unlocked
        // layer has to change.
        f.H.Runtime.Screen.Width = 1080; f.H.Runtime.Screen.Height = 2400; // the window was resized
        f.H.Step();

        Assert.Equal(0f, a.GetComponent<CanvasScaler>().MatchWidthOrHeight);
        Assert.Equal(0.5f, b.GetComponent<CanvasScaler>().MatchWidthOrHeight);
    }

    [Fact]
    public void Escape_closes_the_top_popup_but_never_the_last_screen()
    {
        using var f = new LayerFixture();
        f.Register("LHud"); f.Register("LPop", AnimType.Popup, Position.Top);
        f.H.Step();
        var hud = f.Show("LHud");
        var pop = f.Show("LPop");
        // Gives the popup time to finish opening before the key is pressed.
        f.H.RunFor(0.6f);

        PressEscape(f.H);
        f.H.RunFor(0.5f);
        Assert.False(f.Manager.IsLayerExisted("LPop"));
        Assert.False(pop.SceneObject.ActiveSelf);

        // LHud is now the only layer left, so the same key must leave it open and current.
        PressEscape(f.H);
        Assert.True(f.Manager.IsCurrentLayer("LHud"));
        Assert.True(hud.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Holds the key down for one frame and releases it for another. Without the release frame a
    /// second call would look like a key still held, not a new press.
    /// </summary>
    private static void PressEscape(Harness h)
    {
        h.Runtime.Input.Feed.Keys[(int)Key.Escape] = true;
        h.Step();
        h.Runtime.Input.Feed.Keys[(int)Key.Escape] = false;
        h.Step();
    }

    [Fact]
    public void Child_orders_follow_the_layer_order()
    {
        using var f = new LayerFixture();
        var go = f.H.NewObject("L");
        go.AddComponent<Canvas>();
        var layer = go.AddComponent<ProbeLayer>();
        var child = f.H.NewObject("Fx", go.Transform);
        var childCanvas = child.AddComponent<Canvas>();
        var order = child.AddComponent<NivraLayerChildOrder>();
        order.addOrder = 2;
        // The null entry checks that a missing child is passed over. The child's order is the
        // layer's order plus its own addition: 40 + 2 = 42.
        layer.childOrders = new List<NivraLayerChildOrder> { order, null };

        layer.SetSortOrder(40);

        Assert.Equal(42, childCanvas.SortOrder);
    }
}

/// <summary>
/// Both tests fill in the manager's fields before the first step, because the manager reads them
/// when it starts.
/// </summary>
public class LayerManagerStartTests
{
    [Fact]
    public void Start_builds_the_ready_layers_into_the_cache_and_shows_the_first_layer()
    {
        using var f = new LayerFixture();
        f.Register("LShop"); f.Register("LHome");
        f.Manager.readyLayers.Add("LShop");
        // This key is not registered, so building the ready layers has to get past it and still
        // show the first layer.
        f.Manager.readyLayers.Add("LMissing");
        f.Manager.firstLayer = "LHome";
        f.H.Step();

        var shop = (ProbeLayer)Assert.Single(f.Manager.layerCaches["LShop"]);
        Assert.False(shop.SceneObject.ActiveSelf);
        // Building ahead runs Start but not Show, and the later show must take this same object
        // without starting it again.
        Assert.Equal(new[] { "Start" }, shop.calls);
        Assert.True(f.Manager.IsCurrentLayer("LHome"));
        Assert.Same(shop, f.Show("LShop"));
        Assert.Equal(1, shop.Count("Start"));
    }

    [Fact]
    public void The_screen_check_after_ten_seconds_adapts_to_a_changed_root_rectangle()
    {
        using var f = new LayerFixture();
        var canvas = f.H.NewObject("RootCanvas");
        canvas.AddComponent<Canvas>();
        f.Manager.rectMain = canvas.AddComponent<RectTransform>();
        f.H.Step();
        Assert.Equal(1f, f.Manager.canvasScale); // 750 × 1334 matches height

        // the root rectangle follows the screen; the desktop's own resize check keys on the pixel size,
        // so change only what the root rectangle reports by giving the canvas a scaler
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new System.Numerics.Vector2(375, 1334);
        // After 9 seconds the cached size is still the old one; 1.1 seconds more passes the
        // ten-second mark. The pixel size is never touched, so the new height can only come from
        // the root rectangle.
        f.H.RunFor(9f);
        Assert.Equal((750, 1334), (f.Manager.screenWidthCache, f.Manager.screenHeightCache));
        f.H.RunFor(1.1f);
        Assert.NotEqual(1334, f.Manager.screenHeightCache);
    }
}
