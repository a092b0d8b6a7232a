using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The store-progress screen; opened in welcome-back mode after a long absence.</summary>
public sealed class LMart : NivraLayer
{
    public bool isWelcomeBack;

    public void Init(bool welcomeBack) => isWelcomeBack = welcomeBack;

    public static SceneObject Build(Transform parent)
    {
        var canvas = Ui.Canvas("LMart", 20, parent);
        canvas.AddComponent<LMart>();
        return canvas;
    }
}
