using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The map's item pools. One per map scene.</summary>
public sealed class ItemController : SingleInstance<ItemController>
{
    /// <summary>Kinds whose pools have been built, in build order.</summary>
    public readonly List<ItemType> poolKinds = new();

    /// <summary>Builds the pools for the map's item kinds (money notes always have one).</summary>
    public void InitItemPool(List<ItemType> itemTypes)
    {
        if (!poolKinds.Contains(ItemType.MONEY)) poolKinds.Add(ItemType.MONEY);
        foreach (var t in itemTypes)
            if (!poolKinds.Contains(t)) poolKinds.Add(t);
    }
}
