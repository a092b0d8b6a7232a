using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// Routes the pointer to the UI once per frame, before the world reads it: a press is
/// hit-tested against the canvases that have an enabled <see cref="UIInputReceiver"/>, highest
/// sort order first, and inside a canvas against the last-drawn graphic under the pointer.
/// A press on a graphic sets <see cref="InputState.PointerCapturedByUI"/> (so the world joystick
/// ignores it) and goes to the nearest button, slider, scroll list and pointer receiver above it.
/// The mouse wheel scrolls the list under the pointer. Escape goes to the back handlers, newest
/// first, until one takes it.
/// It runs as the runtime's input step, right after the input snapshot, before characters read
/// the joystick.
/// </summary>
public sealed class UIEventSystem : Component, IInputStepSystem
{
    [ThreadStatic] private static UIEventSystem? current;

    private readonly List<Canvas> canvases = new();
    private readonly CanvasOrder order = new();
    private readonly List<Func<bool>> backHandlers = new();
    private readonly PointerEventData data = new();
    private int processedFrame = -1;

    private Canvas? pressCanvas;
    private SceneObject? pressHit;
    private UIButton? pressButton;
    private UISlider? pressSlider;
    private UIScrollList? pressScroll;
    private UIPointerEvents? pressEvents;
    private bool scrollDragging, dragStarted;
    private Vector2 lastCanvasPoint;

    /// <summary>The event system of the running runtime, if one was made.</summary>
    public static UIEventSystem? Current =>
        current != null && !current.Destroyed && current.SceneObject.Runtime == Runtime.Current ? current : null;

    /// <summary>Answers the runtime's event system, making a process-wide one when there is none.</summary>
    public static UIEventSystem Ensure(Runtime runtime)
    {
        var existing = Current;
        if (existing != null && existing.Runtime == runtime) return existing;
        var go = new SceneObject("UIEventSystem");
        SceneObject.KeepAcrossLoads(go);
        return go.AddComponent<UIEventSystem>();
    }

    protected internal override void Awake()
    {
        current = this;
        Runtime.AddInputSystem(this);
    }

    protected internal override void OnDestroy()
    {
        Runtime.RemoveInputSystem(this);
        if (current == this) current = null;
    }

    void IInputStepSystem.InputStep()
    {
        if (!Destroyed && IsActiveAndEnabled) Process();
    }

    /// <summary>Adds a handler for Escape; the newest handler is asked first and answers whether it took the key.</summary>
    public void AddBackHandler(Func<bool> handler)
    {
        if (handler != null && !backHandlers.Contains(handler)) backHandlers.Add(handler);
    }

    public void RemoveBackHandler(Func<bool> handler) => backHandlers.Remove(handler);

    /// <summary>Gives Escape to the handlers as if it was pressed; true when one took it.</summary>
    public bool Back()
    {
        for (int i = backHandlers.Count - 1; i >= 0; i--)
        {
            if (i >= backHandlers.Count) continue;
            if (backHandlers[i]()) return true;
        }
        unhandledBackFrame = Time.FrameCount;
        return false;
    }

    private int unhandledBackFrame = -1;

    /// <summary>Escape was pressed this frame and no back handler took it (the game may use it for itself).</summary>
    public static bool BackUnhandled(Runtime runtime)
    {
        var system = Current;
        return system != null && system.Runtime == runtime && system.unhandledBackFrame == runtime.Time.FrameCount;
    }

    private void Process()
    {
        int frame = Time.FrameCount;
        if (frame == processedFrame) return;
        processedFrame = frame;
        var input = Runtime.Input;

        if (input.GetKeyDown(Key.Escape)) Back();

        if (input.PointerDown) BeginPress(input);
        else if (input.PointerHeld && pressCanvas != null) MovePress(input);
        if (input.PointerUp && pressCanvas != null) EndPress(input);

        if (input.Scroll != 0f)
        {
            var list = HitComponent<UIScrollList>(input.PointerPosition);
            list?.ScrollBy(new Vector2(0f, -input.Scroll * list.WheelStep));
        }
    }

    // ---- press, drag, release ----

    private void BeginPress(InputState input)
    {
        ClearPress();
        var hit = Raycast(input.PointerPosition, out var canvas);
        if (hit == null || canvas == null) return;
        input.PointerCapturedByUI = true;
        pressCanvas = canvas;
        pressHit = hit;
        pressButton = Above<UIButton>(hit, canvas);
        if (pressButton != null && !pressButton.IsInteractable) pressButton = null;
        pressSlider = Above<UISlider>(hit, canvas);
        if (pressSlider != null && !pressSlider.IsInteractable) pressSlider = null;
        pressScroll = Above<UIScrollList>(hit, canvas);
        pressEvents = Above<UIPointerEvents>(hit, canvas);
        var p = ToCanvas(input.PointerPosition, canvas);
        lastCanvasPoint = p;
        Fill(input.PointerPosition, p, Vector2.Zero);
        data.PressPosition = p;
        if (pressButton != null) pressButton.IsPressed = true;
        if (pressSlider != null) pressSlider.SetFromPointer(DrawnRect(pressSlider.Transform), p);
        if (pressEvents != null)
        {
            pressEvents.onPointerDown.Invoke(data);
            pressEvents.onInitializePotentialDrag.Invoke(data);
        }
    }

    private void MovePress(InputState input)
    {
        if (pressCanvas is not { } canvas) return;
        if (canvas.SceneObject.IsDestroyed) { ClearPress(); return; }
        var p = ToCanvas(input.PointerPosition, canvas);
        var delta = p - lastCanvasPoint;
        if (delta == Vector2.Zero) return;
        lastCanvasPoint = p;
        Fill(input.PointerPosition, p, delta);
        float moved = (p - data.PressPosition).Length();

        if (pressSlider != null && pressSlider.IsInteractable)
        {
            pressSlider.SetFromPointer(DrawnRect(pressSlider.Transform), p);
            return;
        }
        if (pressScroll != null && (scrollDragging || moved > pressScroll.DragThreshold))
        {
            if (!scrollDragging && pressButton != null) { pressButton.IsPressed = false; pressButton = null; }
            scrollDragging = true;
            pressScroll.ScrollBy(delta);
        }
        if (pressEvents != null)
        {
            if (!dragStarted)
            {
                dragStarted = true;
                data.Dragging = true;
                pressEvents.onBeginDrag.Invoke(data);
            }
            pressEvents.onDrag.Invoke(data);
        }
    }

    private void EndPress(InputState input)
    {
        if (pressCanvas is not { } canvas) return;
        var p = canvas.SceneObject.IsDestroyed ? lastCanvasPoint : ToCanvas(input.PointerPosition, canvas);
        Fill(input.PointerPosition, p, p - lastCanvasPoint);
        var button = pressButton;
        var events = pressEvents;
        bool dragged = dragStarted;
        if (button != null) button.IsPressed = false;
        if (events != null)
        {
            events.onPointerUp.Invoke(data);
            if (dragged) events.onEndDrag.Invoke(data);
        }
        bool over = button != null && !button.SceneObject.IsDestroyed && DrawnRect(button.Transform).Contains(p);
        ClearPress();
        if (button != null && over && !scrollDragging && button.IsInteractable) button.onClick.Invoke();
        if (events != null && !dragged) events.onPointerClick.Invoke(data);
        scrollDragging = false;
    }

    private void ClearPress()
    {
        if (pressButton != null) pressButton.IsPressed = false;
        pressCanvas = null; pressHit = null; pressButton = null; pressSlider = null; pressScroll = null; pressEvents = null;
        dragStarted = false;
        data.Dragging = false;
    }

    private void Fill(Vector2 screen, Vector2 canvasPoint, Vector2 delta)
    {
        data.ScreenPosition = screen;
        data.CanvasPosition = canvasPoint;
        data.CanvasDelta = delta;
        data.Canvas = pressCanvas;
        data.PressTarget = pressHit;
    }

    private static T? Above<T>(SceneObject hit, Canvas canvas) where T : Component
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null && c.IsActiveAndEnabled) return c;
            if (t == canvas.Transform) break;
        }
        return null;
    }

    // ---- hit-testing ----

    /// <summary>Screen pixels (top-left origin) to canvas units (bottom-left origin).</summary>
    public Vector2 ToCanvas(Vector2 screen, Canvas canvas)
    {
        float s = canvas.Scale;
        if (s <= 0f) s = 1f;
        return new Vector2(screen.X / s, (Runtime.Screen.Height - screen.Y) / s);
    }

    /// <summary>The topmost receiving graphic under a screen point, or none.</summary>
    public SceneObject? Raycast(Vector2 screen, out Canvas? canvas)
    {
        CollectReceivers();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            var p = ToCanvas(screen, c);
            var rt = c.GetComponent<RectTransform>();
            var root = c.CanvasRect;
            var hit = HitNode(c.Transform, rt, root, UIMap.Identity, p, true, null);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    /// <summary>The nearest component of type T above the topmost graphic under a screen point.</summary>
    public T? HitComponent<T>(Vector2 screen) where T : Component
    {
        var hit = Raycast(screen, out var canvas);
        return hit == null || canvas == null ? null : Above<T>(hit, canvas);
    }

    // the drawing order, kept to the canvases that take input
    private void CollectReceivers()
    {
        order.Collect(Runtime, canvases);
        int w = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var receiver = canvases[i].GetComponent<UIInputReceiver>();
            if (receiver != null && receiver.IsActiveAndEnabled) canvases[w++] = canvases[i];
        }
        canvases.RemoveRange(w, canvases.Count - w);
    }

    // Children are drawn after (over) their parent, later siblings over earlier ones: test in reverse.
    private static SceneObject? HitNode(Transform node, RectTransform? rt, Rect local, UIMap map, Vector2 p, bool isRoot, Rect? clip)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        var childMap = isRoot || rt == null ? map : map.Child(rt, local, node.LocalScale);
        var drawn = childMap.Apply(local);
        if (obj.GetComponent<UIScrollList>() is { } list && list.IsActiveAndEnabled)
        {
            clip = Intersect(clip, drawn);
            if (!clip.Value.Contains(p)) return null;
        }
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            var co = child.SceneObject;
            if (co.GetComponent<Canvas>() != null) continue; // nested canvases are tested on their own
            var crt = co.GetComponent<RectTransform>();
            if (crt == null) continue;
            var hit = HitNode(child, crt, crt.ComputeRect(local), childMap, p, false, clip);
            if (hit != null) return hit;
        }
        if (isRoot && rt == null) return null;
        if (!IsTarget(obj)) return null;
        if (clip.HasValue && !clip.Value.Contains(p)) return null;
        return drawn.Contains(p) ? obj : null;
    }

    private static bool IsTarget(SceneObject obj)
    {
        var img = obj.GetComponent<UIImage>();
        if (img != null && img.Enabled && img.RaycastTarget) return true;
        var txt = obj.GetComponent<UIText>();
        return txt != null && txt.Enabled && txt.RaycastTarget;
    }

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (!a.HasValue) return b;
        var r = a.Value;
        float x0 = MathF.Max(r.X, b.X), y0 = MathF.Max(r.Y, b.Y);
        float x1 = MathF.Min(r.XMax, b.XMax), y1 = MathF.Min(r.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Where an element is drawn, in its canvas's units (local scales of it and its ancestors applied).</summary>
    public static Rect DrawnRect(Transform node)
    {
        var rt = node.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return default;
        var parent = rt.ParentRect;
        if (parent == null || node.SceneObject.GetComponent<Canvas>() != null) return rt.GetRect();
        var parentLocal = parent.GetRect();
        var map = MapOf(parent.Transform);
        var local = rt.ComputeRect(parentLocal);
        return map.Child(rt, local, node.LocalScale).Apply(local);
    }

    // The map that applies to the children of a node.
    private static UIMap MapOf(Transform node)
    {
        var rt = node.SceneObject.GetComponent<RectTransform>();
        if (rt == null || node.SceneObject.GetComponent<Canvas>() != null) return UIMap.Identity;
        var parent = rt.ParentRect;
        if (parent == null) return UIMap.Identity;
        var local = rt.ComputeRect(parent.GetRect());
        return MapOf(parent.Transform).Child(rt, local, node.LocalScale);
    }
}
