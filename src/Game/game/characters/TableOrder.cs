#nullable enable
namespace TinyDiner;

/// <summary>The order rules that dining tables and VIP tables share: counting a delivery, what is still wanted, when all is served.</summary>
public static class TableOrder
{
    /// <summary>Counts one delivered unit on the first task of its kind while unfinished; the bubble follows.</summary>
    public static void CountDelivery(List<TaskWork> taskWorks, UILocation bubble, ItemType kind)
    {
        if (taskWorks == null) return;
        foreach (var task in taskWorks)
        {
            if (task.idItem != kind) continue;
            if (task.current < task.quantity)
            {
                task.current++;
                bubble?.SetNumber(task.idItem, task.current, task.quantity);
                if (task.current >= task.quantity) bubble?.HideItem(task.idItem);
            }
            return;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the kinds of the unfinished tasks, in order.</summary>
    public static List<ItemType> NeedItems(List<TaskWork> taskWorks, List<ItemType> into)
    {
        into.Clear();
        if (taskWorks == null) return into;
        foreach (var t in taskWorks)
            if (t.current < t.quantity) into.Add(t.idItem);
        return into;
    }

    public static bool IsNeedItem(List<TaskWork> taskWorks, ItemType itemType)
    {
        if (taskWorks == null) return false;
        foreach (var t in taskWorks)
            if (t.idItem == itemType && t.current < t.quantity) return true;
        return false;
    }

    /// <summary>True when every task has all its units (an empty order or none counts as served).</summary>
    public static bool AllDelivered(List<TaskWork> taskWorks)
    {
        if (taskWorks == null) return true;
        foreach (var t in taskWorks)
            if (t.current < t.quantity) return false;
        return true;
    }

    /// <summary>Shows the order in the bubble; tasks already complete (a restored order) are hidden at once.</summary>
    public static void ShowInBubble(UILocation bubble, List<TaskWork> taskWorks, int rows = 0)
    {
        if (bubble == null) return;
        bubble.PrepareRows(rows);
        bubble.SceneObject.SetActive(true);
        bubble.LoadItem(taskWorks);
        if (taskWorks != null)
            foreach (var t in taskWorks)
                if (t.current >= t.quantity) bubble.HideItem(t.idItem);
        // nothing can be ordered: the order counts as served
        if (taskWorks == null || taskWorks.Count == 0) bubble.goItemContent?.SetActive(false);
    }
}
