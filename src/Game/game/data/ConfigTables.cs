#nullable enable
namespace TinyDiner;

/// <summary>One map's tuning: its locations in unlock order, upgrades, next map, money base, arrival gift.</summary>
public sealed class MapConfig
{
    public int mapId;
    public List<MapLocation> locations = new();
    public List<UpgradeConfig> upgrades = new();
    public string nextMap = "";
    public int moneyBase;
    public int moneyMinAds;
    public int reward;
}

/// <summary>Entry i belongs to build site i and location i of the map.</summary>
public sealed class MapLocation
{
    public ItemType productUnlock;
    public CameraZoom zoomAction;
    public int priceUnlock;
    public int activeCustomer;
    public List<int> locationUnlocks = new();
}

public sealed class UpgradeConfig
{
    public string name = "";
    public int index;
    public bool isMachine;
    public string? sprIcon;
    public List<string> sprItems = new();
    public List<float> addSpeeds = new();
    public List<int> addMaterialStacks = new();
    public List<int> addProductStacks = new();
    public List<int> priceSpeeds = new();
    public List<int> priceStacks = new();
}

public sealed class ItemData
{
    public ItemType itemType;
    public int price;
}

/// <summary>Item prices and the sizes of orders.</summary>
public sealed class ItemConfig
{
    public List<ItemData> items = new();
    public List<double> rateItemBuys = new();
    public int sMax = 2;
    public int sMin = 1;
    public int sVipMax = 2;
    public int sVipMin = 1;

    /// <summary>Price of the first entry of that kind, or 0 when the kind is not listed.</summary>
    public int GetItemPrice(ItemType itemType)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].itemType == itemType) return items[i].price;
        return 0;
    }

    /// <summary>How many different kinds an order asks for, given <paramref name="n"/> kinds available.</summary>
    public int GetItemCountBuy(int n, TinyDiner.Engine.GameRandom random)
    {
        if (n < 2) return 1;
        int k = 0;
        while (k < rateItemBuys.Count)
        {
            float r = random.Value; // [0, 1)
            if (k >= n - 1) break;
            if (!(r * 100.0 < rateItemBuys[k])) break;
            k++;
        }
        return k + 1;
    }

    public int GetItemCountBuy(int n) => GetItemCountBuy(n, TinyDiner.Engine.Runtime.Current!.Random); // asked in a frame: a runtime runs

    /// <summary>Authoring action: one entry per kind except NONE, in enumeration order, each at price 1.</summary>
    public void Load()
    {
        items = new List<ItemData>();
        foreach (ItemType t in Enum.GetValues<ItemType>())
            if (t != ItemType.NONE) items.Add(new ItemData { itemType = t, price = 1 });
    }
}

public sealed class CustomizeData
{
    public CustomizeType customizeType;
    public int id;
    public int price;
    public int ads;
    public bool isGlass;
    public float speed;
    public int stack;
}

public sealed class CustomizeConfig
{
    public List<CustomizeData> players = new();
    public List<CustomizeData> equipments = new();
    public List<CustomizeData> bags = new();
    public List<CustomizeData> pets = new();

    /// <summary>First entry with that id in the category's list; none for other categories.</summary>
    public CustomizeData? GetCustomizeData(CustomizeType type, int id)
    {
        var list = type switch
        {
            CustomizeType.EQUIPMENT => equipments,
            CustomizeType.BAG => bags,
            CustomizeType.PET => pets,
            _ => null,
        };
        if (list == null) return null;
        foreach (var d in list)
            if (d.id == id) return d;
        return null;
    }

    /// <summary>Authoring action: numbers every list's entries and sets their category.</summary>
    public void Load()
    {
        Number(players, CustomizeType.PLAYER);
        Number(equipments, CustomizeType.EQUIPMENT);
        Number(bags, CustomizeType.BAG);
        Number(pets, CustomizeType.PET);
    }

    private static void Number(List<CustomizeData> list, CustomizeType type)
    {
        for (int i = 0; i < list.Count; i++) { list[i].customizeType = type; list[i].id = i + 1; }
    }
}
