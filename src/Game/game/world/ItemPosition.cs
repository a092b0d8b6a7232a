using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A fixed holder: slot points (bottom first), a capacity, and the items that own the slots.
/// Protocol: check room first, reserve a slot with <see cref="PushItem"/>, then fly the item to
/// that slot point; a flying item counts for capacity but cannot be popped until it lands.
/// </summary>
[Serializable]
public sealed class ItemPosition
{
    public ItemType itemType;
    public List<Transform> positions = new();
    public int curentMax;
    public List<ItemBase> items;
    public bool popLock;

    public void Init()
    {
        items ??= new List<ItemBase>(positions.Count);
        while (items.Count < positions.Count) items.Add(null);
        popLock = false;
        if (childRoomMade) return;
        childRoomMade = true;
        // an item lands as a child of its slot point: room for it now, not at its first landing in play
        foreach (var p in positions) p?.ReserveChildren(p.ChildCount + 1);
    }

    private bool childRoomMade;

    /// <summary>Reserves slot <paramref name="index"/> for the item; the caller flies it there.</summary>
    public void PushItem(ItemBase item, int index)
    {
        if (index < 0 || index >= items.Count) return;
        items[index] = item;
    }

    /// <summary>The highest resting item, taken out (the holder is compacted), or none.</summary>
    public ItemBase PopItem()
    {
        if (popLock || items == null) return null;
        popLock = true;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item == null || item.isMoving) continue;
            items[i] = null;
            SortItem();
            popLock = false;
            return item;
        }
        popLock = false;
        return null;
    }

    /// <summary>Lowest empty slot over all slot points (capacity not considered), or −1.</summary>
    public int GetIndexEmpty()
    {
        if (items == null) return -1;
        for (int i = 0; i < items.Count; i++)
            if (items[i] == null) return i;
        return -1;
    }

    public bool IsHaveItemReal()
    {
        if (items == null) return false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null) return true;
        return false;
    }

    public bool IsHaveItem()
    {
        if (items == null) return false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null && !items[i].isMoving) return true;
        return false;
    }

    public int CountItem() => StackLayout.Count(items);

    public int GetNumberSlotBlank() => Math.Max(0, curentMax - CountItem());
    public bool IsFullStack() => CountItem() >= curentMax;
    public bool IsEmpty() => CountItem() <= 0;

    public void AddStack(int stackAdd)
    {
        curentMax += stackAdd;
        if (curentMax > positions.Count) curentMax = positions.Count;
    }

    /// <summary>
    /// Moves filled entries down to the lowest indexes by swapping slot points (not items), so
    /// an item shows at its lower place at once, without a flight.
    /// </summary>
    public void SortItem() => StackLayout.Compact(positions, items);
}

/// <summary>The compaction shared by fixed holders and characters' stacks.</summary>
internal static class StackLayout
{
    /// <summary>Items held: the filled entries (an empty slot is none).</summary>
    public static int Count(List<ItemBase> items)
    {
        if (items == null) return 0;
        int n = 0;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null) n++;
        return n;
    }

    public static void Compact(List<Transform> positions, List<ItemBase> items)
    {
        int n = Math.Min(positions.Count, items.Count);
        int gap = -1;
        for (int i = 0; i < n; i++)
        {
            if (items[i] == null)
            {
                if (gap < 0) gap = i;
                continue;
            }
            if (gap < 0) continue;
            var a = positions[i];
            var b = positions[gap];
            (a.LocalPosition, b.LocalPosition) = (b.LocalPosition, a.LocalPosition);
            positions[i] = b;
            positions[gap] = a;
            items[gap] = items[i];
            items[i] = null;
            gap = FirstEmpty(items, i);
        }
    }

    private static int FirstEmpty(List<ItemBase> items, int upTo)
    {
        for (int k = 0; k <= upTo; k++)
            if (items[k] == null) return k;
        return upTo;
    }
}
