using System.Text.Json;
using System.Text.Json.Serialization;

namespace TinyDiner;

/// <summary>
/// A map as authored in content/maps/MapNN.json: the configuration table (ids, prices,
/// unlock order, upgrades) and the layout (floor, walls, spots) that the scene builder expands.
/// Positions are [x, z] on the floor (y = 0) unless three numbers are given.
/// </summary>
public sealed class MapLayout
{
    public int mapId;
    public string nextMap = "";
    public int moneyBase;
    public int moneyMinAds;
    public int reward;
    public FloorLayout floor = new();
    public List<BoxLayout> walls = new();
    public SpotLayout player = new();
    public CameraLayout camera = new();
    public List<float[]> customerPoints = new();
    /// <summary>Ordinary customers of the map (switched on as build sites bring them).</summary>
    public int customers;
    /// <summary>VIP guests of the map (called by VIP tables, at least as many as the chairs of the largest one).</summary>
    public int vipCustomers;
    public List<float[]> collectorWayPoints = new();
    public List<LocationLayout> locations = new();
    public List<UpgradeConfig> upgrades = new();
    public List<BoxLayout> decorations = new();
    /// <summary>The guided first steps (the first map); none elsewhere.</summary>
    public TutorialLayout tutorial;
    /// <summary>The second map's way to the store list; none elsewhere.</summary>
    public TutorialMap2Layout tutorialMap2;

    /// <summary>
    /// The locations in the order of the map's location list: those with a build site (and the
    /// player's own spot) in file order, then those open from the start. Upgrade indices count here.
    /// </summary>
    public List<LocationLayout> LocationOrder()
    {
        var order = new List<LocationLayout>();
        if (locations == null) return order;
        foreach (var l in locations) if (!l.unlocked) order.Add(l);
        foreach (var l in locations) if (l.unlocked) order.Add(l);
        return order;
    }

    /// <summary>The configuration table of the map, entry i describing location i.</summary>
    public MapConfig ToConfig()
    {
        var config = new MapConfig
        {
            mapId = mapId, nextMap = nextMap ?? "", moneyBase = moneyBase, moneyMinAds = moneyMinAds, reward = reward,
            upgrades = upgrades ?? new List<UpgradeConfig>(),
        };
        foreach (var l in locations)
        {
            if (l.unlocked) continue; // no build site, so no configuration entry
            config.locations.Add(new MapLocation
            {
                productUnlock = l.productUnlock, zoomAction = l.zoomAction, priceUnlock = l.price,
                activeCustomer = l.activeCustomer, locationUnlocks = l.locationUnlocks ?? new List<int>(),
            });
        }
        return config;
    }
}

public sealed class FloorLayout
{
    public float[] center = { 0f, 0f };
    public float[] size = { 20f, 30f };
    public string look = "floor";
    public string color = "#E9D8B4";
}

public sealed class BoxLayout
{
    public string name;
    public float[] pos = { 0f, 0f };
    public float[] size = { 1f, 1f, 1f };
    public float rot;
    public string look = "wall";
    public string color = "#C98F5A";
    public bool solid = true;
}

public sealed class SpotLayout
{
    public float[] pos = { 0f, 0f };
    public float rot;
}

/// <summary>
/// A map's tutorial by location names. A step's pointer stands over a location ("NAME"), its
/// build site ("site:NAME") or a table's money pile ("pile:NAME"); "" gives a step no pointer.
/// The step of the material spots shows an arrow over each of them instead.
/// </summary>
public sealed class TutorialLayout
{
    public List<string> steps = new();
    /// <summary>Locations whose build sites move the build steps on.</summary>
    public List<string> checks = new();
    public List<string> materials = new();
    public string table;
    /// <summary>The location of the last build step.</summary>
    public string build12;
    /// <summary>The upgrade tutorial starts once this location is open; the booster tutorial once <see cref="boosterWhen"/> is.</summary>
    public string upgradeWhen;
    public string boosterWhen;
}

/// <summary>The second map's tutorial: it starts once the location <see cref="when"/> is open.</summary>
public sealed class TutorialMap2Layout
{
    public string when;
}

public sealed class CameraLayout
{
    /// <summary>Offset of the rig from the player it follows.</summary>
    public float[] offset = { 0f, 22f, -16f };
    public float pitch = 52f;
    public float yaw;
    public float orthoSize = 11f;
}

/// <summary>One location with its build site and its configuration entry.</summary>
public sealed class LocationLayout
{
    public string name;
    public LocationType type;
    public float[] pos = { 0f, 0f };
    public float rot;
    public float[] size = { 2f, 2f };
    /// <summary>Where the build site stands; defaults to the location's own position.</summary>
    public float[] buildPos;
    /// <summary>The build site is shown from the start (else it appears when revealed).</summary>
    public bool buildActive;
    /// <summary>The location is unlocked from the start, without a build site.</summary>
    public bool unlocked;
    /// <summary>
    /// The player's own spot: holds the player and is open from the start, but keeps its place
    /// among the build-site locations (with a site that is never shown), so that it is location 0
    /// when it comes first; upgrade index 0 acts on it.
    /// </summary>
    public bool mine;
    public int price;
    public ItemType productUnlock;
    public CameraZoom zoomAction;
    public int activeCustomer;
    public List<int> locationUnlocks = new();
    /// <summary>The item a material spot gives.</summary>
    public ItemType item;
    /// <summary>Floor marker colour.</summary>
    public string carpetColor = "#FFF3D6";
    /// <summary>The location's own furniture (a crate, a bin …), standing on its position; may be absent.</summary>
    public BoxLayout model;

    /// <summary>Kind-specific numbers (a machine's product and materials, a table's chairs …).</summary>
    [JsonExtensionData] public Dictionary<string, JsonElement> extra;
}
