using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>A list of listeners without arguments; invoking walks a snapshot so listeners may remove themselves.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new(2);
    private Action[] snapshot = Array.Empty<Action>();
    private bool changed;

    public int Count => listeners.Count;
    public void AddListener(Action a) { if (a != null) { listeners.Add(a); changed = true; } }
    public void RemoveListener(Action a) { if (listeners.Remove(a)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke()
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++) s[i]();
    }
}

/// <summary>A list of listeners with one argument.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new(2);
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool changed;

    public int Count => listeners.Count;
    public void AddListener(Action<T> a) { if (a != null) { listeners.Add(a); changed = true; } }
    public void RemoveListener(Action<T> a) { if (listeners.Remove(a)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke(T value)
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++) s[i](value);
    }
}

/// <summary>One pointer event as the receiving element sees it. Reused by the event system.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer in screen pixels, top-left origin.</summary>
    public Vector2 ScreenPosition;
    /// <summary>Pointer in the receiving canvas's units, bottom-left origin.</summary>
    public Vector2 CanvasPosition;
    /// <summary>Movement since the last event, in canvas units.</summary>
    public Vector2 CanvasDelta;
    /// <summary>Where the press began, in canvas units.</summary>
    public Vector2 PressPosition;
    public Canvas? Canvas;
    /// <summary>The element the press landed on (the hit graphic).</summary>
    public SceneObject? PressTarget;
    public bool Dragging;
}
