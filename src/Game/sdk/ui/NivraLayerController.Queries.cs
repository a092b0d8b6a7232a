/*
 * Answers lookups over the open stacks and the cache, and moves the focus between the draggable
 * mini windows of the middle stack. The lookups only read and hand back the live layer, so a
 * cached layer they return stays in the cache. Stacks are walked from the lowest position to the
 * highest, and the last entry of a stack is its topmost layer. FocusMiniGame does change state: it
 * swaps indexes, sort orders and plane distances, then re-sorts the stack so that list place and
 * layerIndex agree again.
 */
using TinyDiner.Engine;

namespace NivraSdk.UI;

// Queries over the open stacks and the cache, and the mini-window focus.
public sealed partial class NivraLayerController
{
    /// <summary>
    /// When a key is open more than once, the lowest position holding it wins, and within that
    /// stack the topmost layer.
    /// </summary>
    public NivraLayer GetLayer(string key)
    {
        foreach (var p in Positions)
        {
            var stack = layers[p];
            for (int i = stack.Count - 1; i >= 0; i--)
                if (stack[i] != null && stack[i].layerKey == key) return stack[i];
        }
        return null;
    }

    /// <summary>
    /// Overwrites its result while walking upwards, so the topmost match of the highest position
    /// wins; the lookup by key stops at the lowest position with a match instead.
    /// </summary>
    public T GetLayer<T>() where T : NivraLayer
    {
        T found = null;
        foreach (var p in Positions)
        {
            var stack = layers[p];
            for (int i = 0; i < stack.Count; i++)
                if (stack[i] is T t) found = t;
        }
        return found;
    }

    /// <summary>
    /// Finds the layer cached last under the key, while CreateLayer reuses from index 0, so with
    /// several cached the two can pick different ones.
    /// </summary>
    public NivraLayer GetLayerCache(string key)
    {
        foreach (var list in layerCaches.Values)
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i] != null && list[i].layerKey == key) return list[i];
        return null;
    }

    public T GetLayerCache<T>() where T : NivraLayer
    {
        T found = null;
        foreach (var list in layerCaches.Values)
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T t) found = t;
        return found;
    }

    public NivraLayer GetCurrentLayer(NivraLayer.Position position)
    {
        var stack = layers[position];
        return stack.Count > 0 ? stack[stack.Count - 1] : null;
    }

    /// <summary>Whether another layer is open over <paramref name="layer"/>: later in its stack or in a higher position.</summary>
    public bool IsCovered(NivraLayer layer)
    {
        if (layer == null) return false;
        var own = layers[layer.position];
        int at = own.IndexOf(layer);
        // A layer that is not in its stack has index -1 and skips this test, so only a higher
        // position can cover it.
        if (at >= 0 && at < own.Count - 1) return true;
        foreach (var p in Positions)
            if (p > layer.position && layers[p].Count > 0) return true;
        return false;
    }

    public bool IsCurrentLayer(string key)
    {
        foreach (var p in Positions)
        {
            var top = GetCurrentLayer(p);
            if (top != null && top.layerKey == key) return true;
        }
        return false;
    }

    public bool IsLayerExisted(string key) => GetLayer(key) != null;
    public bool IsLayerExisted<T>() where T : NivraLayer => GetLayer<T>() != null;

    public SceneObject GetTemplateLayer(string name)
    {
        for (int i = 0; i < templateLayers.Count; i++)
            if (templateLayers[i] != null && templateLayers[i].Name == name) return templateLayers[i];
        return null;
    }

    /// <summary>
    /// Reused by FocusMiniGame and emptied before it returns, so it keeps no closed layer alive.
    /// </summary>
    private readonly List<NivraLayer> minis = new();
    private static readonly Comparison<NivraLayer> BySortOrder = (a, b) => (a.canvas?.SortOrder ?? 0).CompareTo(b.canvas?.SortOrder ?? 0);

    public void FocusMiniGame(NivraDragLayerEvent drag)
    {
        var middle = layers[NivraLayer.Position.Middle];
        minis.Clear();
        for (int i = 0; i < middle.Count; i++)
            if (middle[i] != null && middle[i].dragMini != null) minis.Add(middle[i]);
        if (minis.Count == 0) return;

        // A null drag means that no mini window has the focus: the mask goes off and all of them
        // are dimmed.
        if (drag == null)
        {
            layerMiniMask?.SetActive(false);
            for (int i = 0; i < minis.Count; i++)
                if (minis[i].dragMini.canvasGroup != null) minis[i].dragMini.canvasGroup.Alpha = 0.4f;
            minis.Clear();
            return;
        }
        layerMiniMask?.SetActive(true);
        for (int i = 0; i < minis.Count; i++)
            if (minis[i].dragMini.canvasGroup != null) minis[i].dragMini.canvasGroup.Alpha = 1f;

        StableSort(minis);
        var front = minis[minis.Count - 1];
        NivraLayer target = null;
        for (int i = 0; i < minis.Count; i++)
            if (minis[i].dragMini == drag) { target = minis[i]; break; }
        // Only the focused and the front window trade places; those between keep theirs. With A,
        // B, C at orders 300, 305, 310, focusing A gives A 310 and C 300, and the stack becomes C,
        // B, A.
        if (target != null && target != front)
        {
            int index = target.layerIndex;
            target.SetLayerIndex(front.layerIndex);
            front.SetLayerIndex(index);
            int order = target.canvas?.SortOrder ?? 0;
            target.SetSortOrder(front.canvas?.SortOrder ?? 0);
            front.SetSortOrder(order);
            if (target.canvas != null && front.canvas != null)
                (target.canvas.PlaneDistance, front.canvas.PlaneDistance) = (front.canvas.PlaneDistance, target.canvas.PlaneDistance);
        }
        minis.Clear();
        // HideLayer finds the neighbour below through layerIndex, so the list has to follow the
        // swapped orders.
        StableSort(middle);
    }

    // List.Sort is not stable; an insertion sort keeps equal orders as they were (the lists are short).
    private static void StableSort(List<NivraLayer> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && BySortOrder(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }
}
