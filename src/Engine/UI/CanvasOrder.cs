namespace TinyDiner.Engine;

/// <summary>
/// The one order of the canvases, bottom first: the switched-on canvases of the persistent
/// scene, then of the active scene, stable by sort order (of equals the later in the scene tree
/// is on top). The canvases come from the runtime's registry (<see cref="ViewRegistry.Canvases"/>),
/// not from a walk of the scenes. The UI renderer draws in this order; the event system
/// hit-tests it from the top.
/// </summary>
public sealed class CanvasOrder
{
    /// <summary>Fills <paramref name="into"/> bottom first; allocates nothing once the list has grown.</summary>
    public void Collect(Runtime runtime, List<Canvas> into)
    {
        runtime.Views.Canvases.CopyTo(into);
        var persistent = runtime.Scenes.Persistent;
        var active = runtime.Scenes.ActiveScene;
        int w = 0;
        for (int i = 0; i < into.Count; i++)
        {
            var c = into[i];
            var scene = c.SceneObject.Scene;
            if (c.IsActiveAndEnabled && (scene == persistent || scene == active)) into[w++] = c;
        }
        into.RemoveRange(w, into.Count - w);
        // an insertion sort: stable, and without the delegate List.Sort makes of a comparer
        for (int i = 1; i < into.Count; i++)
        {
            var item = into[i];
            int j = i - 1;
            while (j >= 0 && Compare(into[j], item, persistent) > 0) { into[j + 1] = into[j]; j--; }
            into[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b, Scene persistent)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder ? -1 : 1;
        bool ap = a.SceneObject.Scene == persistent, bp = b.SceneObject.Scene == persistent;
        if (ap != bp) return ap ? -1 : 1;
        return TreeOrder(a.Transform, b.Transform);
    }

    /// <summary>Which of two nodes of one scene comes first in a depth-first walk (a parent before its children).</summary>
    internal static int TreeOrder(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // one is under the other
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return IndexAmongSiblings(x).CompareTo(IndexAmongSiblings(y));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int IndexAmongSiblings(Transform t)
    {
        if (t.Parent != null) return t.Parent.Children.IndexOf(t);
        var roots = t.SceneObject.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] == t.SceneObject) return i;
        return int.MaxValue;
    }
}
