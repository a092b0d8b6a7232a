#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The map's item pools, one per item kind. One per map scene.</summary>
public sealed class ItemController : SingleInstance<ItemController>
{
    public const int MoneyPoolSize = 30;
    public const int SuitcasePoolSize = 2;
    public const int ItemPoolSize = 2;

    public readonly Dictionary<ItemType, PoolManager> _dictPools = new();

    /// <summary>Kinds whose pools have been built, in build order.</summary>
    public readonly List<ItemType> poolKinds = new();

    /// <summary>Money (30) and suitcase (2) pools, then two items for each kind of the list, in list order.</summary>
    public void InitItemPool(List<ItemType> items)
    {
        InitItemPool(ItemType.MONEY, MoneyPoolSize);
        InitItemPool(ItemType.SUITCASE, SuitcasePoolSize);
        if (items == null) return;
        for (int i = 0; i < items.Count; i++) InitItemPool(items[i], ItemPoolSize);
    }

    /// <summary>Makes the pool of one kind from its template ("Item/01MONEY" when the kind has none).</summary>
    public void InitItemPool(ItemType itemType, int count)
    {
        if (itemType == ItemType.NONE) return;
        if (_dictPools.ContainsKey(itemType))
        {
            // money and suitcases always get pools; a map that lists them again keeps the first
            if (itemType != ItemType.MONEY && itemType != ItemType.SUITCASE)
                Runtime.Log.Error($"Item pool of {itemType} made twice; the first one is kept.");
            return;
        }
        var path = ItemPaths.GetTemplatePath(itemType);
        var name = path.Substring(ItemTemplates.Prefix.Length); // HOT_DOG: 03HOT_DOG
        if (!Runtime.Templates.Has(path)) path = ItemPaths.Fallback;
        var go = new SceneObject(name + "_Pool");
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        var pool = go.AddComponent<PoolManager>();
        pool.templatePath = path;
        pool.amountFirst = count;
        _dictPools[itemType] = pool;
        poolKinds.Add(itemType);
    }

    /// <summary>Adds <paramref name="count"/> copies to what the pool of that kind makes when it starts (a pool that has started is left alone).</summary>
    public void ReserveItems(ItemType itemType, int count)
    {
        if (count <= 0 || itemType is ItemType.NONE or ItemType.MONEY || !_dictPools.TryGetValue(itemType, out var pool)) return;
        if (pool.pool.Count == 0) pool.amountFirst += count;
    }

    /// <summary>An idle item of that kind (not switched on); a money note when the kind has no pool.</summary>
    public ItemBase? BorrowItem(ItemType itemType)
    {
        if (!_dictPools.TryGetValue(itemType, out var pool) && !_dictPools.TryGetValue(ItemType.MONEY, out pool)) return null;
        return pool.BorrowObject<ItemBase>();
    }

    /// <summary>Room under the map's flight node for every pooled item in flight at once, made as the pools grow.</summary>
    public void ReserveFlightRoom()
    {
        var node = GamePlayController.instance?.transItemMove;
        if (node == null) return;
        int items = 0;
        foreach (var pool in _dictPools.Values) items += pool.pool.Count;
        node.ReserveChildren(node.ChildCount + items);
    }

    public PoolManager? GetPool(ItemType itemType) => _dictPools.TryGetValue(itemType, out var p) ? p : null;
}
