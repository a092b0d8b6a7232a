using System.Numerics;
using System.Text.Json;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Characters;

/// <summary>
/// A small map built by the real scene builder and started by the real map controller: a
/// waiter, a porter, a chef and a collector on build sites of price 1, two tables, a cola
/// machine (fast, no materials), a hot-dog machine fed with sausages from a crate or from a
/// sausage machine that stands nearer the porter, a burger machine that needs a chef, a trash
/// can and two patrol waypoints. The player waits in a far corner.
/// </summary>
public sealed class StaffFixture : IDisposable
{
    private sealed class Source : ISceneSource
    {
        public MapLayout Layout;
        public IReadOnlyList<string> BuildList { get; } = new[] { "SceneStart", "Map01" };
        public Action Prepare(string sceneName) => () => MapSceneBuilder.Build(Layout);
    }

    public MapFixture F { get; }
    public Harness H => F.H;
    private readonly Source source = new();

    public static readonly Vector3 PlayerCorner = new(11f, 0f, -11f);

    /// <param name="blocked">Solid furniture stands on every worker's resting point and on the chef spot, so none can get within its arrival distance.</param>
    /// <param name="secondGrill">A second hot-dog grill that the porter supplies as well.</param>
    public StaffFixture(bool blocked = false, bool secondGrill = false)
    {
        F = new MapFixture();
        new SceneObject("MediationAds").AddComponent<MediationAds>();
        source.Layout = JsonSerializer.Deserialize<MapLayout>(Json(blocked, secondGrill), Content.Json);
        H.Runtime.Scenes.Source = source;
        Load();
    }

    public void Load()
    {
        H.Runtime.Scenes.Load("Map01");
        Assert.True(H.RunUntil(() => GamePlayController.HasInstance && Map.allowSaveGame, 5f), "the map never finished restoring");
    }

    private static string Json(bool blocked, bool secondGrill)
    {
        string grill = secondGrill ? """
            { "name": "Machine_HotDog_2", "type": "MACHINE", "pos": [10, 4], "size": [3, 3], "unlocked": true, "product": "HOT_DOG", "materials": ["XUC_XICH"], "materialMax": 6, "productMax": 1, "timeMaking": 0.5, "model": { "size": [1.2, 1.2, 1.0] } },
            """ : "";
        string solid = blocked ? """, "model": { "size": [1.4, 1, 1.4] }""" : "";
        string chefBlock = blocked ? """, { "name": "Block", "pos": [-4.1, -7], "size": [1.4, 1, 1.4], "look": "crate" }""" : "";
        return $$"""
        {
          "mapId": 1,
          "floor": { "center": [0, 0], "size": [26, 26] },
          "player": { "pos": [11, -11] },
          "customerPoints": [[-11, -11]],
          "collectorWayPoints": [[-8, -4], [8, -4]],
          "decorations": [ { "name": "Wall", "pos": [0, 12.5], "size": [1, 1, 1] }{{chefBlock}} ],
          "locations": [
            { "name": "Staff_Waiter", "type": "PLAYER", "pos": [0, 5], "rot": 90, "size": [2, 2], "price": 1, "buildActive": true,
              "staff": "WAITER", "tables": ["Table_A", "Table_B"], "timeRequest": 0.1, "speed": 6, "stack": 4{{solid}} },
            { "name": "Staff_Porter", "type": "PLAYER", "pos": [-3, 4], "size": [2, 2], "price": 1, "buildActive": true,
              "staff": "PORTER", "taskItems": ["HOT_DOG"], "timeRequest": 0.1, "speed": 6, "stack": 6{{solid}} },
            { "name": "Staff_Chef", "type": "PLAYER", "pos": [-2, -10], "size": [2, 2], "price": 1, "buildActive": true,
              "staff": "CHEF", "machine": "Machine_Burger", "posIndex": 7, "speed": 6 },
            { "name": "Staff_Collector", "type": "PLAYER", "pos": [0, -4], "rot": 180, "size": [2, 2], "price": 1, "buildActive": true,
              "staff": "COLLECTOR", "pad": [[2.5, -4]], "speed": 6{{solid}} },
            { "name": "Machine_Cola", "type": "MACHINE", "pos": [7, 9], "size": [4, 4], "unlocked": true, "product": "COCACOLA", "timeMaking": 0.1, "productMax": 8, "model": { "size": [1.6, 1.4, 1.2] } },
            { "name": "Machine_HotDog", "type": "MACHINE", "pos": [0, 10], "size": [4, 4], "unlocked": true, "product": "HOT_DOG", "materials": ["XUC_XICH"], "materialMax": 6, "productMax": 1, "timeMaking": 0.5, "model": { "size": [1.6, 1.4, 1.2] } },
            {{grill}}
            { "name": "Machine_Sausage", "type": "MACHINE", "pos": [-6, 9], "size": [3, 3], "unlocked": true, "product": "XUC_XICH", "timeMaking": 0.1, "model": { "size": [1.2, 1.2, 1.0] } },
            { "name": "Material_Sausage", "type": "MATERIAL", "pos": [-10, -2], "size": [3, 3], "unlocked": true, "item": "XUC_XICH", "model": { "size": [1.4, 0.8, 1.4] } },
            { "name": "Machine_Burger", "type": "MACHINE", "pos": [-6, -7], "size": [4, 4], "unlocked": true, "product": "BANH_HAMBURGER", "needChef": true, "timeMaking": 0.5, "model": { "size": [1.6, 1.4, 1.2] } },
            { "name": "Table_A", "type": "TABLE", "pos": [-4, 1], "size": [4, 4], "unlocked": true, "chairs": 2, "model": { "size": [1.4, 0.8, 1.1] } },
            { "name": "Table_B", "type": "TABLE", "pos": [5, 1], "size": [4, 4], "unlocked": true, "chairs": 2, "model": { "size": [1.4, 0.8, 1.1] } },
            { "name": "Trash", "type": "TRASH", "pos": [10, -7], "size": [2, 2], "unlocked": true, "model": { "size": [1, 1, 1] } }
          ],
          "customers": 0
        }
        """;
    }

    public GamePlayController Map => GamePlayController.Instance;
    public PlayerMineController Player => Map.playerMine;

    public T Location<T>(string name) where T : LocationBase
    {
        foreach (var l in Map._locations)
            if (l.Name == name) return (T)l;
        throw new InvalidOperationException("no location " + name);
    }

    /// <summary>Pays off the staff spot's site through the game's unlock and answers its worker.</summary>
    public T Hire<T>(string spot) where T : PlayerAIController
    {
        var location = Location<LocationPlayer>(spot);
        Map.UnlockLocation(Map._builds[Map._locations.IndexOf(location)]);
        H.Step(1);
        return (T)location.playerAI;
    }

    /// <summary>Opens an order at a table, as seated guests do.</summary>
    public static void Order(LocationTable table, params (ItemType kind, int quantity)[] lines)
    {
        var tasks = new List<TaskWork>();
        foreach (var (kind, quantity) in lines) tasks.Add(new TaskWork { idItem = kind, quantity = quantity });
        table.taskWorks = tasks;
        table.uiLocation?.SceneObject.SetActive(true);
        table.uiLocation?.LoadItem(tasks);
    }

    public static int Count(ItemPosition tray) => tray.CountItem();

    public void PlayerAt(Vector3 pos)
    {
        Player.Transform.Position = pos;
        H.Step(2);
    }

    public void Dispose() => F.Dispose();
}
