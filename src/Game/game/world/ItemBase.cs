using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>A pooled item object (a food item, a money note or a suitcase).</summary>
public class ItemBase : Component
{
    public ItemType itemType;
}
