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

    /// <summary>Kinds an order can hold on this map: those sold now and those its build sites will add.</summary>
    public int OrderKindsMax()
    {
        int n = productItems.Count;
        var configs = _mapConfig?.locations;
        if (configs == null) return n;
        for (int i = 0; i < configs.Count; i++)
        {
            var kind = configs[i]?.productUnlock ?? ItemType.NONE;
            int v = (int)kind;
            if (v < 2 || v > 998 || productItems.Contains(kind)) continue;
            bool seen = false;
            for (int j = 0; j < i && !seen; j++) seen = configs[j]?.productUnlock == kind;
            if (!seen) n++;
        }
        return n;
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
    public List<TaskWork> GetTaskWorks(int tableCount, bool isVip) => GetTaskWorks(tableCount, isVip, new List<TaskWork>(), null);

    private readonly List<ItemType> shuffleFrom = new();

    /// <summary>Units of a whole order while the tutorial has not reached collecting money.</summary>
    public const int TutorialOrderTotal = 4;

    /// <summary>
    /// A new order for a table of <paramref name="tableCount"/> seats, written into
    /// <paramref name="order"/>; its lines reuse the objects kept in <paramref name="lines"/>
    /// (when given), so a table's orders allocate nothing once it has had its largest.
    /// </summary>
    public List<TaskWork> GetTaskWorks(int tableCount, bool isVip, List<TaskWork> order, List<TaskWork> lines)
    {
        order.Clear();
        if (productItems.Count == 0 || _itemConfig == null) return order;
        int a = _itemConfig.GetItemCountBuy(productItems.Count, Runtime.Random);
        int b = isVip ? Runtime.Random.Range(_itemConfig.sVipMin, _itemConfig.sVipMax)
                      : Runtime.Random.Range(_itemConfig.sMin, _itemConfig.sMax);
        int d = tableCount * b;
        if (uiGamePlay != null && uiGamePlay.IsBoosterCustomer()) d *= 2;
        var tut = TutorialController.instance;
        if (tut != null && tut.currentTutorial < TutorialStep.CollectMoney) d = TutorialOrderTotal;
        ShuffleProducts();
        // a line record for every kind the map sells, made with the first order
        if (lines != null) while (lines.Count < productItems.Count) lines.Add(new TaskWork());
        int q = Math.Max(1, (int)MathF.Ceiling((float)d / a));
        for (int i = 0; i < a && i < productItems.Count; i++)
        {
            TaskWork line;
            if (lines != null && i < lines.Count) line = lines[i];
            else
            {
                line = new TaskWork();
                lines?.Add(line);
            }
            line.idItem = productItems[i];
            line.quantity = q;
            line.current = 0;
            order.Add(line);
        }
        return order;
    }

    /// <summary>The order kinds in a new random order: each pick is drawn from those left, as <see cref="Helper.Shuffle"/> does, without a new list.</summary>
    private void ShuffleProducts()
    {
        shuffleFrom.Clear();
        shuffleFrom.AddRange(productItems);
        productItems.Clear();
        while (shuffleFrom.Count > 0)
        {
            int i = Runtime.Random.Range(0, shuffleFrom.Count);
            productItems.Add(shuffleFrom[i]);
            shuffleFrom.RemoveAt(i);
        }
    }

    /// <summary>Customer point <paramref name="index"/>; a negative index picks one at random.</summary>
    public Transform GetTransformCustomer(int index)
    {
        if (transCustomers.Count == 0) return null;
        if (index < 0) index = Runtime.Random.Range(0, transCustomers.Count);
        return index < transCustomers.Count ? transCustomers[index] : null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the first <paramref name="number"/> VIP guests that are
    /// switched off, in list order; true when exactly that many were found, else the list is left empty.
    /// </summary>
    public bool TakeCustomerVips(int number, List<PlayerAICustomer> into)
    {
        into.Clear();
        if (number <= 0) return false;
        foreach (var c in playerCustomerVips)
        {
            if (c is not PlayerAICustomer guest || guest.SceneObject.ActiveSelf) continue;
            into.Add(guest);
            if (into.Count == number) return true;
        }
        into.Clear();
        return false;
    }

    /// <summary>Switches the customer on again one second later.</summary>
    public void DelayToReActiveCustomer(PlayerAICustomer customer)
    {
        if (customer == null) return;
        Runtime.Tweens.DelayedCall(this, 1f, customer.ReActivate);
    }
}
