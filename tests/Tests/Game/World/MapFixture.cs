using NivraSdk;
using NivraSdk.Notify;
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

/// <summary>
/// A small map scene built by hand: process-wide controllers, a map controller with build
/// sites and locations in parallel lists, and a few customers.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public Harness H { get; }
    public GamePlayController Controller { get; private set; }
    public MapConfig Config { get; } = new() { mapId = 1, moneyBase = 100 };

    public MapFixture(Harness harness = null)
    {
        H = harness ?? new Harness();
        H.Runtime.Scenes.Source = new GameScenes();
        GameLayers.Register(H.Runtime.Templates);
        ItemTemplates.Register(H.Runtime.Templates);
        new SceneObject("DatabaseController").AddComponent<DatabaseController>();
        new SceneObject("NivraGameConfig").AddComponent<NivraGameConfig>();
        new SceneObject("NivraNotifyController").AddComponent<NivraNotifyController>();
        NewScene();
    }

    /// <summary>Replaces the map scene by an empty "Map01"; process-wide controllers stay.</summary>
    public void NewScene() => H.Runtime.Scenes.CreateEmpty("Map01");

    public Harness Harness => H;

    /// <summary>Starts a map scene named Map01 with the given locations (each paired with a build site).</summary>
    public GamePlayController Open(params (LocationBase location, MapLocation config)[] spots) => Open(0, spots);

    public GamePlayController Open(int customers, params (LocationBase location, MapLocation config)[] spots)
    {
        using (H.Runtime.Build())
        {
            var go = new SceneObject("GamePlayController");
            Controller = go.AddComponent<GamePlayController>();
            new SceneObject("ItemController").AddComponent<ItemController>();
            new SceneObject("UIRoot").AddComponent<NivraLayerController>();
            Controller._mapConfig = Config;
            Controller._itemConfig = new ItemConfig { sMin = 1, sMax = 2 };
            for (int i = 0; i < spots.Length; i++)
            {
                var (location, config) = spots[i];
                Config.locations.Add(config);
                Controller._locations.Add(location);
                var build = new SceneObject("Build" + i).AddComponent<LocationBuild>();
                build._locationType = LocationType.BUILD;
                Controller._builds.Add(build);
            }
            var point = new SceneObject("Point0");
            Controller.transCustomers.Add(point.Transform);
            for (int i = 0; i < customers; i++)
            {
                var c = new SceneObject("Customer" + i);
                c.SetActive(false);
                Controller.playerCustomers.Add(c.AddComponent<PlayerAICustomer>());
            }
        }
        return Controller;
    }

    /// <summary>Loads a map scene from its content file (the real builder) and answers its controller.</summary>
    public GamePlayController LoadMap(string sceneName = "Map01")
    {
        H.Runtime.Scenes.Load(sceneName);
        Controller = GamePlayController.Instance;
        return Controller;
    }

    /// <summary>A location object, inactive as a locked location is in the scene.</summary>
    public static T Location<T>(LocationType type, string name = null) where T : LocationBase, new()
    {
        var go = new SceneObject(name ?? type.ToString());
        go.SetActive(false);
        var l = go.AddComponent<T>();
        l._locationType = type;
        return l;
    }

    public static MapLocation Entry(int price, ItemType product = ItemType.NONE, int customers = 0) =>
        new() { priceUnlock = price, productUnlock = product, activeCustomer = customers };

    /// <summary>Runs until the delayed restore has allowed saving.</summary>
    public void RunUntilRestored() => Assert.True(H.RunUntil(() => Controller.allowSaveGame, 5f), "map never finished restoring");

    public string SavePath => Path.Combine(H.DataPath, "Map01.rest");

    public void Dispose() => H.Dispose();
}
