#nullable enable
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>A child surface whose drawing order follows its layer's, <see cref="addOrder"/> above it.</summary>
public sealed class NivraLayerChildOrder : Component
{
    public int addOrder;

    public void ResetOrder(int parentOrder)
    {
        var childCanvas = GetComponent<Canvas>();
        if (childCanvas != null) { childCanvas.SortOrder = parentOrder + addOrder; return; }
        var renderer = GetComponent<ISortedRenderer>();
        if (renderer != null) renderer.SortingOrder = parentOrder + addOrder;
    }
}

/// <summary>A renderer with a sorting order (particle effects and the like inside a layer).</summary>
public interface ISortedRenderer
{
    int SortingOrder { get; set; }
}
