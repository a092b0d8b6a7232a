#nullable enable
namespace TinyDiner;

/// <summary>What an item is. Values are stored in saves and form template names; 2..998 are food.</summary>
public enum ItemType
{
    NONE = 0,
    MONEY = 1,
    XUC_XICH = 2,
    HOT_DOG = 3,
    COCACOLA = 4,
    BANH_HAMBURGER = 5,
    THIT_HEO = 6,
    BANH_MY_DAI = 7,
    COC_NUOC = 8,
    CA_CHUA = 9,
    BAP_CAI = 10,
    THIT_BAM = 11,
    BANH_MY_TRON = 12,
    SALAD = 13,
    SOT_BOLOGNESE = 14,
    SOI_MY_Y = 15,
    SPAGHETTI = 16,
    CHEESE = 17,
    BOT_MY = 18,
    PIZZA = 19,
    TOM = 20,
    TOM_CHIEN = 21,
    TRUNG = 22,
    RICE = 23,
    OMURICE = 24,
    CA = 25,
    SUSHI = 26,
    KHAY_COC = 27,
    SAKE = 28,
    SOI_RAMEN = 29,
    RAMEN = 30,
    KHOAI_TAY = 31,
    KHOAI_TAY_CHIEN = 32,
    SUITCASE = 999,
}

/// <summary>Kind of a map location, set in the scene.</summary>
public enum LocationType
{
    MAP = 0,
    BUILD = 1,
    MATERIAL = 2,
    MACHINE = 3,
    TABLE = 4,
    TABLEVIP = 5,
    PLAYER = 6,
    LINEUP = 7,
    DECOR = 8,
    TRASH = 9,
    ATM = 10,
    NEXTMAP = 11,
}

/// <summary>Kind of a character, set in the scene.</summary>
public enum HumanType
{
    NONE = 0,
    PLAYER = 1,
    CHEF = 2,
    WAITER = 3,
    PORTER = 4,
    CUSTOMER = 5,
    COLLECTOR = 6,
}

/// <summary>Customization category, stored in the profile.</summary>
public enum CustomizeType
{
    MONEY = 0,
    PLAYER = 1,
    EQUIPMENT = 2,
    BAG = 3,
    PET = 4,
}

/// <summary>How the camera visits a newly unlocked location.</summary>
public enum CameraZoom
{
    NONE = 0,
    ZOOMIN = 1,
    ZOOMOUT = 2,
}

/// <summary>Codes under which running boosters are saved and applied.</summary>
public static class BoosterCode
{
    public const string BOOSTER_SPEED_ME = "speed_me";
    public const string BOOSTER_SPEED_STAFF = "speed_staff";
    public const string BOOSTER_SPEED_MACHINE = "speed_machine";
    public const string BOOSTER_SPEED_CUSTOMER = "speed_customer";
}

/// <summary>Sound clip names.</summary>
public static class SoundCode
{
    public const string UI_BUTTONCLICK = "sfx_btnClick";
    public const string UI_BUTTONCLICK_1 = "buttonclick_1";
    public const string UI_TABCLICK = "sfx_btnClick";
    public const string SFX_DOLARFLY = "sfx_dolarFly";
    public const string SFX_BUILDUNLOCKED = "sfx_buildUnlocked";
    public const string SFX_PICKITEM = "sfx_pickItem";
    public const string SFX_DROPITEM = "sfx_dropItem";
    public const string SFX_CASHIN = "sfx_cashIn";
    public const string SFX_UPGRADE = "sfx_upgrade";
    public const string SFX_BOOSTER = "sfx_booster";
}

/// <summary>Event codes of <see cref="EventBus"/>.</summary>
public static class DispatchCode
{
    /// <summary>Money changed; payload: the new total (int).</summary>
    public const int CHANGEMONEY = 1;
    /// <summary>A VIP table's guests started eating; no payload.</summary>
    public const int TABLEVIP = 2;
    /// <summary>A VIP table's visit ended; no payload.</summary>
    public const int TABLEVIP_COMPLETE = 3;
    /// <summary>Shadows switched; payload: shadows on (bool).</summary>
    public const int SHADOW_SETTING = 4;
}

/// <summary>Template paths of items: "Item/" + value (two digits at least) + name, e.g. Item/03HOT_DOG.</summary>
public static class ItemPaths
{
    /// <summary>Template used when an item's own template is missing.</summary>
    public const string Fallback = "Item/01MONEY";

    private static readonly Dictionary<ItemType, string> Cache = new();

    /// <summary>The template path of the kind; values that are not kinds answer <see cref="Fallback"/>.</summary>
    public static string GetTemplatePath(ItemType type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var path)) return path;
            int value = (int)type;
            path = Enum.IsDefined(type)
                ? "Item/" + value.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + type.ToString()
                : Fallback;
            Cache[type] = path;
            return path;
        }
    }
}
