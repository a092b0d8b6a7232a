/*
 * Gives the layer tests a ready manager and layers whose life can be traced. LayerFixture owns the
 * Harness and puts the manager on a root object; Register stores a builder under a key, and Show
 * asks the manager for that key, so Register has to come first. The builder adds a ProbeLayer,
 * which records its operations in the order they ran.
 */
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner.Tests.Sdk;

/// <summary>A layer that writes down which of its operations ran.</summary>
public class ProbeLayer : NivraLayer
{
    public readonly List<string> calls = new();
    public int Count(string name) { int n = 0; foreach (var c in calls) if (c == name) n++; return n; }

    /// <summary>
    /// In these overrides the base method runs first and the name is added after it, so an
    /// operation that throws leaves no entry.
    /// </summary>
    public override void StartLayer() { base.StartLayer(); calls.Add("Start"); }
    public override void ShowLayer() { base.ShowLayer(); calls.Add("Show"); }
    public override void EnableLayer() { base.EnableLayer(); calls.Add("Enable"); }
    public override void DisableLayer() { base.DisableLayer(); calls.Add("Disable"); }
    public override void ReloadLayer() { base.ReloadLayer(); calls.Add("Reload"); }
    public override void BeforeHideLayer() { base.BeforeHideLayer(); calls.Add("BeforeHide"); }
    public override void HideLayer() { base.HideLayer(); calls.Add("Hide"); }
    public override void DestroyLayer() { base.DestroyLayer(); calls.Add("Destroy"); }
}

/// <summary>A harness with a layer manager and layer templates registered under "UI/Layers".</summary>
public sealed class LayerFixture : IDisposable
{
    public readonly Harness H = new();
    public readonly NivraLayerController Manager;
    public readonly SceneObject Mask;

    public LayerFixture()
    {
        var go = H.NewObject("UIRoot");
        Mask = H.NewObject("Mask", go.Transform);
        Mask.SetActive(false);
        Manager = go.AddComponent<NivraLayerController>();
        Manager.layerMiniMask = Mask;
        // The starting sort orders rise from entry to entry while the plane distances fall, so a
        // later entry lies in front by both measures. Steps of 200 leave room for several layers
        // in each range.
        Manager.deepOrderStarts = new[] { 100, 300, 500 };
        Manager.planeDistanceStarts = new[] { 3000, 2000, 1000 };
    }

    /// <summary>Registers a template "UI/Layers/<paramref name="key"/>" building a probe layer with a content root.</summary>
    public void Register(string key, NivraLayer.AnimType type = NivraLayer.AnimType.None,
        NivraLayer.Position position = NivraLayer.Position.Bootom, bool gameLayer = false, bool allowDestroy = false)
    {
        // The builder runs when the template is used, not here, and makes a new tree on each run.
        // The settings are put on the layer before the root is returned, so the manager receives
        // it complete.
        H.Runtime.Templates.Register("UI/Layers/" + key, parent =>
        {
            var root = new SceneObject(key, parent);
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>();
            root.AddComponent<UIInputReceiver>();
            var content = new SceneObject("Content", root.Transform);
            content.AddComponent<RectTransform>().Stretch();
            content.AddComponent<CanvasGroup>();
            var layer = root.AddComponent<ProbeLayer>();
            layer.gContentAll = content;
            layer.layerAnimType = type;
            layer.position = position;
            layer.isGameLayer = gameLayer;
            layer.allowDestroy = allowDestroy;
            return root;
        });
    }

    /// <summary>
    /// The cast holds only for keys whose template puts a ProbeLayer on the root, as Register does.
    /// </summary>
    public ProbeLayer Show(string key) => (ProbeLayer)Manager.ShowLayer(key);

    public List<NivraLayer> Stack(NivraLayer.Position p) => Manager.layers[p];

    public void Dispose() => H.Dispose();
}
