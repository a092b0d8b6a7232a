#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>An endless source of one raw material; during tutorial steps 3 and 4 it gives the player one item only.</summary>
public class LocationMaterial : LocationBase
{
    public ItemType itemType;
    public Transform? posStart;
    public int countTut3Pop;

    public override ItemBase? PopItem()
    {
        if (itemType == ItemType.NONE || !GivesNow) return null;
        if (InFirstMaterialSteps) countTut3Pop++;
        return PopItemForWorker();
    }

    private static bool InFirstMaterialSteps =>
        TutorialController.instance is { IsRunning: true, currentTutorial: TutorialStep.TakeMaterial or TutorialStep.FeedMachine };

    /// <summary>False while the tutorial's first material has been given (one item per spot then).</summary>
    public bool GivesNow => !InFirstMaterialSteps || countTut3Pop == 0;

    /// <summary>One item for a porter: the tutorial's one-item rule is the player's alone.</summary>
    public ItemBase? PopItemForWorker()
    {
        if (itemType == ItemType.NONE) return null;
        var item = ItemController.Instance?.BorrowItem(itemType);
        if (item == null) return null;
        item.Transform.Position = GetPosProduct();
        return item;
    }

    public override Vector3 GetPosProduct() => posStart != null ? posStart.Position : Transform.Position;
    public override Vector3 GetPosMaterial() => GetPosProduct();
    public override ItemType GetProductType() => itemType;
    public override bool HasProductItem() => true;
}
