using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

public sealed partial class GamePlayController
{
    /// <summary>Adds a kind customers may order; only food kinds (2 to 998), no repeats.</summary>
    public void AddProductItemStack(ItemType itemType)
    {
        int v = (int)itemType;
        if (v < 2 || v > 998 || productItems.Contains(itemType)) return;
        productItems.Add(itemType);
    }

    /// <summary>A new list of the active locations of that type, in map order.</summary>
    public List<LocationBase> GetLocationByType(LocationType type)
    {
        var list = new List<LocationBase>();
        foreach (var l in _locations)
            if (l._locationType == type && l.SceneObject.ActiveInHierarchy) list.Add(l);
        return list;
    }

    /// <summary>The active location of that type nearest to <paramref name="pos"/>; the earlier one wins a tie.</summary>
    public LocationBase GetLocationNearestByType(LocationType type, Vector3 pos)
    {
        LocationBase best = null;
        float bestDistance = 999999f;
        foreach (var l in _locations)
        {
            if (l._locationType != type || !l.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.Distance(l.Transform.Position, pos);
            if (d < bestDistance) { bestDistance = d; best = l; }
        }
        return best;
    }

    /// <summary>A new order for a table of <paramref name="tableCount"/> seats.</summary>
    public List<TaskWork> GetTaskWorks(int tableCount, bool isVip)
    {
        var order = new List<TaskWork>();
        if (productItems.Count == 0 || _itemConfig == null) return order;
        int a = _itemConfig.GetItemCountBuy(productItems.Count, Runtime.Random);
        int b = isVip ? Runtime.Random.Range(_itemConfig.sVipMin, _itemConfig.sVipMax)
                      : Runtime.Random.Range(_itemConfig.sMin, _itemConfig.sMax);
        int d = tableCount * b;
        if (uiGamePlay != null && uiGamePlay.IsBoosterCustomer()) d *= 2;
        if (tutorialController != null && tutorialController.currentTutorial < 10) d = 4;
        productItems = Helper.Shuffle(productItems, Runtime.Random);
        int q = Math.Max(1, (int)MathF.Ceiling((float)d / a));
        for (int i = 0; i < a && i < productItems.Count; i++)
            order.Add(new TaskWork { idItem = productItems[i], quantity = q, current = 0 });
        return order;
    }

    /// <summary>Customer point <paramref name="index"/>; a negative index picks one at random.</summary>
    public Transform GetTransformCustomer(int index)
    {
        if (transCustomers.Count == 0) return null;
        if (index < 0) index = Runtime.Random.Range(0, transCustomers.Count);
        return index < transCustomers.Count ? transCustomers[index] : null;
    }

    /// <summary>Switches the customer on again one second later.</summary>
    public void DelayToReActiveCustomer(PlayerAICustomer customer)
    {
        if (customer == null) return;
        Runtime.Tweens.DelayedCall(this, 1f, customer.ReActivate);
    }
}
