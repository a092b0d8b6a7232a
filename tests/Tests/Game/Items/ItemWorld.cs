using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner.Tests.Game.Items;

/// <summary>A headless runtime with the item templates, an item controller and its pools, and builders of holders and characters.</summary>
public sealed class ItemWorld : IDisposable
{
    public Harness H { get; }
    public ItemController Items { get; }

    public ItemWorld(bool templates = true, params ItemType[] kinds)
    {
        H = new Harness();
        if (templates) ItemTemplates.Register(H.Runtime.Templates);
        Items = new SceneObject("ItemController").AddComponent<ItemController>();
        Items.InitItemPool(new List<ItemType>(kinds));
        H.Step(); // pools fill at their start
    }

    /// <summary>A borrowed item, switched on, resting at <paramref name="at"/>.</summary>
    public ItemBase Item(ItemType kind, Vector3 at = default, float? height = null)
    {
        var item = Items.BorrowItem(kind);
        item.SceneObject.SetActive(true);
        item.Transform.Position = at;
        if (height is float h) item.height = h;
        return item;
    }

    /// <summary>A holder with slot points one unit apart upward.</summary>
    public ItemPosition Holder(int slots, int max)
    {
        var node = new SceneObject("Holder");
        var holder = new ItemPosition { curentMax = max };
        for (int i = 0; i < slots; i++)
        {
            var p = new SceneObject("Slot" + i, node.Transform);
            p.Transform.LocalPosition = new Vector3(0f, i, 0f);
            holder.positions.Add(p.Transform);
        }
        holder.Init();
        return holder;
    }

    /// <summary>Puts a resting item into slot i of the holder (as after its flight).</summary>
    public ItemBase Rest(ItemPosition holder, int i, ItemType kind)
    {
        var item = Item(kind);
        holder.PushItem(item, i);
        item.Transform.SetParent(holder.positions[i], false);
        item.Transform.LocalPosition = Vector3.Zero;
        return item;
    }

    /// <summary>A character of type T with a one-column stack of <paramref name="slots"/> slots.</summary>
    public T Character<T>(int slots, int max, string name = "Character") where T : PlayerBaseController, new()
    {
        var go = new SceneObject(name);
        var c = go.AddComponent<T>();
        var stack = new SceneObject("Stack", go.Transform);
        for (int i = 0; i < slots; i++) c.positions.Add(new SceneObject("Slot" + i, stack.Transform).Transform);
        c.curentMax = max;
        return c;
    }

    public void Dispose() => H.Dispose();
}
