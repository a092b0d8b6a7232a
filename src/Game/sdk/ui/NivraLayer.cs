using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>Base of every screen, popup and panel.</summary>
public class NivraLayer : Component
{
    public enum Position
    {
        Bootom = 0,
        Middle = 1,
        Top = 2,
    }

    public Position position;
    public string keyLayer = "";

    public virtual void StartLayer() { }
    public virtual void Close() => NivraLayerController.Instance?.HideLayer(this);
}
