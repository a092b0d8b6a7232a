/*
 * Checks which UI element answers the pointer, and in what order canvases and world views are
 * kept. The pointer tests use Scene, which builds canvases, boxes and buttons on a screen of 750
 * by 1334 and turns each press, move or release into input followed by one frame. Their positions
 * are in canvas units from the bottom left, equal in size to screen pixels. The last three tests
 * use a bare Harness and compare CanvasOrder or the view registry with the expected list after
 * each change.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.UI;

public class UIEventTests
{
    /// <summary>
    /// Owns its harness, so disposing the scene ends the runtime and all that was built in it.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly Harness H = new();
        /// <summary>
        /// The height is used again in Feed to turn y over; the two must change together.
        /// </summary>
        public Scene() { H.Runtime.Screen.Width = 750; H.Runtime.Screen.Height = 1334; UIEventSystem.Ensure(H.Runtime); }

        /// <summary>
        /// With receives false the canvas gets no UIInputReceiver, so its buttons take no presses
        /// whatever its sort order.
        /// </summary>
        public Canvas Canvas(int order, bool receives = true)
        {
            var go = H.NewObject("Canvas" + order);
            go.AddComponent<RectTransform>();
            var c = go.AddComponent<Canvas>();
            c.SortOrder = order;
            go.AddComponent<CanvasScaler>();
            if (receives) go.AddComponent<UIInputReceiver>();
            return c;
        }

        /// <summary>An image centred at (x, y) canvas units (origin bottom-left).</summary>
        public SceneObject Box(Transform parent, float x, float y, float w, float h)
        {
            var go = H.NewObject("Box", parent);
            var rt = go.AddComponent<RectTransform>();
            // Both anchors sit in the parent's bottom-left corner, so the position is measured
            // from there: (200, 200) is the centre of a parent of 400 by 400.
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(x, y);
            rt.SizeDelta = new Vector2(w, h);
            go.AddComponent<UIImage>();
            return go;
        }

        /// <summary>
        /// The size is fixed at 200 by 100, so a button at (375, 200) covers x 275 to 475 and y 150
        /// to 250. The pointer positions in the tests rely on this.
        /// </summary>
        public UIButton Button(Transform parent, float x, float y, Action onClick)
        {
            var go = Box(parent, x, y, 200, 100);
            var b = go.AddComponent<UIButton>();
            b.onClick.AddListener(onClick);
            return b;
        }

        // canvas units to screen pixels (top-left origin)
        public void Press(float x, float y) { Feed(x, y, true); }
        /// <summary>
        /// Feeds the same input as Press; it is a move only because the pointer was already held in
        /// the frame before.
        /// </summary>
        public void Move(float x, float y) { Feed(x, y, true); }
        public void Release(float x, float y) { Feed(x, y, false); }
        /// <summary>
        /// Takes two frames, so the press and the release are each seen.
        /// </summary>
        public void Click(float x, float y) { Press(x, y); Release(x, y); }

        private void Feed(float x, float y, bool held)
        {
            // Canvas y runs up and screen y runs down: y 200 becomes 1134. Both values are set
            // before the step, so one frame sees them together.
            H.Runtime.Input.Feed.PointerPosition = new Vector2(x, 1334 - y);
            H.Runtime.Input.Feed.PointerHeld = held;
            H.Step();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_click_on_a_button_fires_once_and_never_moves_the_joystick()
    {
        using var s = new Scene();
        var canvas = s.Canvas(0);
        int clicks = 0;
        s.Button(canvas.Transform, 375, 200, () => clicks++);
        var stick = s.H.NewObject("Stick").AddComponent<Joystick>();

        s.Press(375, 200);
        Assert.True(s.H.Runtime.Input.PointerCapturedByUI);
        // At y 260 the pointer has left the button, whose top is at 250, but the UI took the press
        // and the stick stays still.
        s.Move(395, 260);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Back inside the button, so the release still counts as a click.
        s.Release(380, 210);
        Assert.Equal(1, clicks);

        s.Press(375, 700); // nothing there: the world gets it
        Assert.False(s.H.Runtime.Input.PointerCapturedByUI);
        s.Move(375, 760);
        Assert.NotEqual(Vector2.Zero, stick.Direction);
        s.Release(375, 760);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_away_from_the_button_or_a_switched_off_group_gives_no_click()
    {
        using var s = new Scene();
        var canvas = s.Canvas(0);
        int clicks = 0;
        var b = s.Button(canvas.Transform, 375, 200, () => clicks++);
        s.Press(375, 200);
        // Far above the button's top at 250, so the press ends without a click.
        s.Release(375, 600);
        Assert.Equal(0, clicks);

        // The group sits on the canvas object, above the button, and still makes the button not
        // interactable.
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        s.Click(375, 200);
        Assert.Equal(0, clicks);
        Assert.True(s.H.Runtime.Input.PointerCapturedByUI); // still hit: it blocks the world
        Assert.False(b.IsInteractable);
    }

    [Fact]
    public void The_highest_sort_order_that_receives_takes_the_press()
    {
        using var s = new Scene();
        // The three buttons below cover the same spot, so only the sort order and the receiver
        // decide who is hit. The deaf canvas has the highest order, 30, and must still lose.
        var low = s.Canvas(10); var high = s.Canvas(20); var deaf = s.Canvas(30, receives: false);
        string hit = null;
        s.Button(low.Transform, 375, 400, () => hit = "low");
        s.Button(high.Transform, 375, 400, () => hit = "high");
        s.Button(deaf.Transform, 375, 400, () => hit = "deaf");

        s.Click(375, 400);
        Assert.Equal("high", hit);

        var group = high.SceneObject.AddComponent<CanvasGroup>();
        // Lets the press through to the canvas beneath, unlike Interactable = false, which stops
        // the click but keeps the hit.
        group.BlocksRaycasts = false;
        s.Click(375, 400);
        Assert.Equal("low", hit);

        group.BlocksRaycasts = true;
        high.GetComponent<UIInputReceiver>().Enabled = false;
        // Cleared because it already holds "low" from the click before, which would hide a missing
        // hit.
        hit = null;
        s.Click(375, 400);
        Assert.Equal("low", hit);
    }

    [Fact]
    public void Hits_follow_the_drawn_size_of_scaled_elements()
    {
        using var s = new Scene();
        var canvas = s.Canvas(0);
        var panel = s.Box(canvas.Transform, 375, 667, 400, 400);
        int clicks = 0;
        var b = s.Button(panel.Transform, 200, 200, () => clicks++); // the panel's centre
        // Halves the panel about its centre, so the button is drawn 100 wide, from x 325 to 425. A
        // click at 455 misses and one at 415 hits.
        panel.Transform.LocalScale = new Vector3(0.5f);

        s.Click(375 + 80, 667); // inside the full-size button, outside the halved one
        Assert.Equal(0, clicks);
        s.Click(375 + 40, 667);
        Assert.Equal(1, clicks);
        Assert.Equal(100f, UIEventSystem.DrawnRect(b.Transform).Width);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_a_scroll_list_drags_within_its_bounds()
    {
        using var s = new Scene();
        var canvas = s.Canvas(0);
        // Covers x 125 to 625, so a press at 175 is 50 of 500 along, which is 0.1.
        var track = s.Box(canvas.Transform, 375, 1000, 500, 40);
        var slider = track.AddComponent<UISlider>();
        float reported = -1;
        slider.onValueChanged.AddListener(v => reported = v);
        s.Press(125 + 50, 1000);
        Assert.Equal(0.1f, slider.Value, 3);
        s.Move(125 + 400, 1000);
        // Past the track's right end and the screen's edge; the slider keeps following the held
        // pointer and stops at 1.
        s.Move(900, 1000);
        s.Release(900, 1000);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, reported);

        // Covers y 200 to 600 on the screen.
        var view = s.Box(canvas.Transform, 375, 400, 600, 400);
        var list = view.AddComponent<UIScrollList>();
        var content = s.H.NewObject("Content", view.Transform).AddComponent<RectTransform>();
        // Stretched along the view's top edge with the pivot at its own top: at Y 0 the two tops
        // meet, and a larger Y moves the content up.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        // 1000 high in a view of 400, which leaves 600 to scroll; the limits checked below come
        // from this.
        content.SizeDelta = new Vector2(0, 1000);
        list.Content = content;
        int clicks = 0;
        // Centred 50 below the content's top, so it is drawn around y 550, just inside the view's
        // top at 600.
        var row = s.Button(content.Transform, 300, 950, () => clicks++);

        var rowRect = UIEventSystem.DrawnRect(row.Transform);
        float y = rowRect.Center.Y;
        s.Press(375, y);
        s.Move(375, y + 100);
        // The second move ends 300 above the press, outside the view, and the content has followed
        // the pointer by the same 300.
        s.Move(375, y + 300);
        s.Release(375, y + 300);
        Assert.Equal(0, clicks); // a drag is no click
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);

        list.ScrollBy(new Vector2(0, 5000));
        Assert.Equal(600f, content.AnchoredPosition.Y, 1); // bottom of the content meets the bottom of the view
        list.ScrollBy(new Vector2(0, -9000));
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        // The list is back at the top, so the row is in view again and a press without a drag
        // clicks it.
        s.Click(375, UIEventSystem.DrawnRect(row.Transform).Center.Y);
        Assert.Equal(1, clicks);
        s.Click(375, 100); // below the view: the row is scrolled out of sight there
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Canvases_are_ordered_by_sort_order_keeping_the_scene_order_of_equals_persistent_first()
    {
        using var h = new Harness();
        Canvas Make(string name, int sortOrder, bool keep = false)
        {
            var go = h.NewObject(name);
            // Done before the canvas is added, so the canvas is on a persistent object from the
            // start.
            if (keep) SceneObject.KeepAcrossLoads(go);
            var c = go.AddComponent<Canvas>();
            c.SortOrder = sortOrder;
            return c;
        }
        var hud = Make("hud", 5);
        // Made after hud with the same order, yet expected before it, because persistent objects
        // come first among equals.
        var toast = Make("toast", 5, keep: true);
        var back = Make("back", 0);
        var popup = Make("popup", 10);
        // Its order of 1 would put it right after back; being switched off, it must be missing
        // from the result.
        Make("off", 1).Enabled = false;
        var order = new List<Canvas>();
        new CanvasOrder().Collect(h.Runtime, order);
        Assert.Equal(new[] { back, toast, hud, popup }, order);
    }

    [Fact]
    public void The_canvas_order_follows_canvases_switched_on_and_off_re_parented_and_destroyed()
    {
        using var h = new Harness();
        // One CanvasOrder serves the whole test, so it has to notice each change since its last
        // Collect.
        var order = new CanvasOrder();
        var seen = new List<Canvas>();
        // Returns an array of its own, because seen is filled again at each call.
        Canvas[] Order() { order.Collect(h.Runtime, seen); return seen.ToArray(); }
        Canvas Make(string name, int sortOrder, Transform parent = null)
        {
            var c = h.NewObject(name, parent).AddComponent<Canvas>();
            c.SortOrder = sortOrder;
            return c;
        }
        var a = Make("a", 5);
        var holder = h.NewObject("holder");
        var b = Make("b", 5, holder.Transform);   // equal orders: the later in the tree is on top
        var top = Make("top", 9);
        Assert.Equal(new[] { a, b, top }, Order());

        var c = Make("c", 5);                     // added: a root after the holder
        Assert.Equal(new[] { a, b, c, top }, Order());

        b.Transform.SetParent(c.Transform);       // re-parented under c: after it in the tree
        Assert.Equal(new[] { a, c, b, top }, Order());

        var hidden = h.NewObject("hidden");
        hidden.SetActive(false);
        c.Transform.SetParent(hidden.Transform);  // under a switched-off parent: c and its child b are gone
        Assert.Equal(new[] { a, top }, Order());
        hidden.SetActive(true);                   // the parent back on: both again, after a
        Assert.Equal(new[] { a, c, b, top }, Order());

        // With a switched off and top moved to 1, below the fives, top comes first and c still
        // precedes its child b.
        a.Enabled = false;
        top.SortOrder = 1;                        // a new sort order takes effect at once
        Assert.Equal(new[] { top, c, b }, Order());

        SceneObject.Destroy(c.SceneObject);       // destroyed with its child at the end of the frame
        h.Step();
        a.Enabled = true;
        Assert.Equal(new[] { top, a }, Order());
        // Destroyed canvases leave the registry too: only a and top remain, as b went with its
        // parent c.
        Assert.Equal(2, h.Runtime.Views.Canvases.Count);
    }

    [Fact]
    public void The_world_views_are_kept_in_the_order_they_were_switched_on_and_leave_when_switched_off_or_destroyed()
    {
        using var h = new Harness();
        var views = h.Runtime.Views.Models;
        var list = new List<ModelView>();
        // CopyTo replaces what the list held, so each call shows just the views registered at that
        // moment.
        ModelView[] Now() { views.CopyTo(list); return list.ToArray(); }
        var floor = h.NewObject("floor").AddComponent<ModelView>();
        var tray = h.NewObject("tray");
        // Registered second although it sits deeper in the tree: here the time of switching on
        // counts and not the place in the tree.
        var item = h.NewObject("item", tray.Transform).AddComponent<ModelView>();
        var chair = h.NewObject("chair").AddComponent<ModelView>();
        Assert.Equal(new[] { floor, item, chair }, Now());

        item.Enabled = false;
        Assert.Equal(new[] { floor, chair }, Now());
        item.Enabled = true;                       // switched on again: it joins at the end
        Assert.Equal(new[] { floor, chair, item }, Now());

        var pool = h.NewObject("pool");
        pool.SetActive(false);
        // The item's own Enabled stays true; the switched-off parent alone takes it out, and a
        // parent that is on brings it back at the end.
        item.Transform.SetParent(pool.Transform);  // parked in a switched-off pool: gone
        Assert.Equal(new[] { floor, chair }, Now());
        item.Transform.SetParent(tray.Transform);  // lent again
        Assert.Equal(new[] { floor, chair, item }, Now());

        SceneObject.Destroy(tray);                 // the holder destroyed: its item goes with it
        h.Step();
        Assert.Equal(new[] { floor, chair }, Now());

        // many come and go (pooled items): the registry stays exact and makes no garbage once grown
        var many = new List<ModelView>();
        for (int i = 0; i < 200; i++) many.Add(h.NewObject("n" + i).AddComponent<ModelView>());
        h.Step();
        // Whole rounds of switching off and on, and a first CopyTo, come before the measurement,
        // so the registry and the list have already grown to 202 entries.
        for (int round = 0; round < 3; round++)
            foreach (var m in many) { m.SceneObject.SetActive(false); m.SceneObject.SetActive(true); }
        views.CopyTo(list);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var m in many) { m.SceneObject.SetActive(false); m.SceneObject.SetActive(true); }
        views.CopyTo(list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(202, list.Count);
        // The first two were not switched off again, so the 200 others rejoin behind them in each
        // round.
        Assert.Equal(new[] { floor, chair }, list.Take(2));
    }
}
