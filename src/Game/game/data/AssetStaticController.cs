#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The item icons, ordered by item kind value (position n holds the icon of kind n). Survives scene loads.</summary>
public sealed class AssetStaticController : SingleInstance<AssetStaticController>
{
    public List<string> sprItems = DefaultIcons();

    protected override bool KeepAcrossLoads => true;

    /// <summary>The icon of kind <paramref name="itype"/>; the first icon for values outside the list (SUITCASE, 999, too).</summary>
    public string? GetSpriteItem(int itype)
    {
        if (sprItems == null || sprItems.Count == 0) return null;
        return itype >= 0 && itype < sprItems.Count ? sprItems[itype] : sprItems[0];
    }

    /// <summary>"icon_" + kind name for every value from 0 up to the highest food kind.</summary>
    public static List<string> DefaultIcons()
    {
        int max = 0;
        foreach (var t in Enum.GetValues<ItemType>())
            if ((int)t < 999 && (int)t > max) max = (int)t;
        var list = new List<string>(max + 1);
        for (int i = 0; i <= max; i++)
            list.Add(Enum.IsDefined((ItemType)i) ? "icon_" + (ItemType)i : "icon_" + ItemType.NONE);
        return list;
    }
}
