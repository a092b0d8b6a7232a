#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

public static partial class MapSceneBuilder
{
    /// <summary>The three upgrade effects of the map controller, switched off until an upgrade shows one.</summary>
    private static void BuildUpgradeFx(GamePlayController controller)
    {
        var parent = controller.Transform;
        controller.goFxStackUpgrade = UpgradeFx("FxStackUpgrade", parent, 1.8f, new Color(0.25f, 0.6f, 1f, 0.95f), "label:STACK UP", 2.8f);
        controller.goFxSpeedUpgrade = UpgradeFx("FxSpeedUpgrade", parent, 1.8f, new Color(1f, 0.8f, 0.15f, 0.95f), "label:SPEED UP", 2.8f);
        // above a machine's material bubble
        controller.goFxMachineUpgrade = UpgradeFx("FxMachineUpgrade", parent, 3.6f, new Color(0.3f, 0.85f, 0.3f, 0.95f), "label:UPGRADE!", 4.4f);
    }

    /// <summary>A glowing ring on the floor with a second, spinning one inside it, and a bobbing word above.</summary>
    private static SceneObject UpgradeFx(string name, Transform parent, float size, Color tint, string word, float wordHeight)
    {
        var go = new SceneObject(name, parent);
        var burst = Child("Burst", go.Transform, Vector3.Zero);
        View(Child("Ring", burst.Transform, new Vector3(0f, 0.08f, 0f)), "fx_ring_round", new Vector3(size, 0.06f, size), tint);
        var inner = Child("Inner", burst.Transform, new Vector3(0f, 0.06f, 0f));
        View(inner, "fx_ring_round", new Vector3(size * 0.6f, 0.05f, size * 0.6f), new Color(1f, 1f, 1f, 0.6f));
        inner.AddComponent<Rotate>();
        var marker = Child("Word", go.Transform, new Vector3(0f, wordHeight, 0f));
        View(marker, word, new Vector3(1.2f, 0.4f, 0.1f), tint);
        var fx = go.AddComponent<FxBurst>();
        fx.burst = burst.Transform;
        fx.marker = marker.Transform;
        fx.markerHeight = wordHeight;
        go.SetActive(false);
        return go;
    }
}
