using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>Creates layers by key from the templates under "UI/Layers" and keeps the open ones.</summary>
public sealed class NivraLayerController : SingleInstance<NivraLayerController>
{
    public string path = "UI/Layers";
    private readonly List<NivraLayer> open = new();

    public NivraLayer ShowLayer(string key) => ShowLayer(CreateLayer(key));

    public NivraLayer ShowLayer(NivraLayer layer)
    {
        if (layer == null) return null;
        if (!open.Contains(layer)) open.Add(layer);
        layer.SceneObject.SetActive(true);
        layer.StartLayer();
        return layer;
    }

    public NivraLayer CreateLayer(string nameLayer, SceneObject obj = null, bool ignoreShow = false)
    {
        var go = Runtime.Templates.Instantiate(path + "/" + nameLayer, Transform);
        var layer = go?.GetComponent<NivraLayer>();
        if (layer != null) layer.keyLayer = nameLayer;
        return layer;
    }

    public NivraLayer GetLayer(string key)
    {
        foreach (var l in open)
            if (l.keyLayer == key) return l;
        return null;
    }

    public void HideLayer(string key)
    {
        var layer = GetLayer(key);
        if (layer != null) HideLayer(layer);
    }

    public void HideLayer(NivraLayer layer)
    {
        if (layer == null || !open.Remove(layer)) return;
        layer.SceneObject.SetActive(false);
    }
}
