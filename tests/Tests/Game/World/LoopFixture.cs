using System.Numerics;
using System.Text.Json;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

/// <summary>
/// A hand-built map scene for the restaurant parts: locations expanded by the scene builder
/// from small layouts, item pools with their templates, and a player (a mover tagged "Player")
/// that a test places by hand.
/// </summary>
public sealed class LoopFixture : IDisposable
{
    public MapFixture F { get; }
    public Harness H => F.H;
    public GamePlayController C => F.Controller;
    public SceneObject Player { get; private set; }

    public LoopFixture()
    {
        F = new MapFixture();
        ItemTemplates.Register(H.Runtime.Templates);
        new SceneObject("MediationAds").AddComponent<MediationAds>();
    }

    public static LocationLayout Layout(string json) => JsonSerializer.Deserialize<LocationLayout>(json, Content.Json);

    /// <summary>A location built from its layout, switched off as a locked location is.</summary>
    public static T Build<T>(string json) where T : LocationBase
    {
        var l = MapSceneBuilder.BuildLocation(Layout(json), null);
        l.SceneObject.SetActive(false);
        return (T)l;
    }

    /// <summary>Opens the scene with the spots (each with its build site) and a player far away; runs until restored.</summary>
    public GamePlayController Open(int customers, params (LocationBase location, MapLocation config)[] spots) => Open(customers, null, spots);

    /// <summary>As <see cref="Open(int, ValueTuple{LocationBase, MapLocation}[])"/>, with a step before the map restores.</summary>
    public GamePlayController Open(int customers, Action<GamePlayController> beforeRestore, params (LocationBase location, MapLocation config)[] spots)
    {
        F.Open(customers, spots);
        C._itemConfig = Content.Items;
        beforeRestore?.Invoke(C);
        using (H.Runtime.Build())
        {
            Player = new SceneObject("Player") { Tag = GameConfig.TAG_PLAYER };
            Player.AddComponent<CharacterMotion>().Radius = 0.3f;
            Player.Transform.Position = Far;
        }
        F.RunUntilRestored();
        return C;
    }

    public static readonly Vector3 Far = new(50f, 0f, 50f);

    public void Unlock(LocationBase location) => location.SceneObject.SetActive(true);

    /// <summary>Places the player and lets the triggers see it.</summary>
    public void PlayerAt(Vector3 pos)
    {
        Player.Transform.Position = pos;
        H.Step(2);
    }

    public int Money
    {
        get => DatabaseController._user.money;
        set => DatabaseController._user.money = value;
    }

    public int ShakeCount => C.uiGamePlay?.nivraMoneyShake?.shakeCount ?? 0;

    public int InPool(ItemType kind)
    {
        var pool = ItemController.Instance.GetPool(kind);
        return pool == null ? 0 : pool.pool.Count(p => !p.isUsing);
    }

    public void Dispose() => F.Dispose();
}
