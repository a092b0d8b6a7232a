#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// The standard layer clips on the layer's content (<see cref="NivraLayer.gContentAll"/>):
/// slides for <c>Slide</c> layers, a scale pop with fade for popups, fades for the rest. Each
/// clip's end event calls the layer's done hook of its trigger.
/// </summary>
public static class NivraLayerClips
{
    public const float SlideTime = 0.3f;
    public const float PopupOpenTime = 0.3f;
    public const float PopupCloseTime = 0.2f;
    public const float FadeTime = 0.25f;
    /// <summary>How far a covered layer slides away to the left.</summary>
    public const float CoverShift = 375f;

    /// <summary>Adds a clip player with the six clips to the layer's object and answers it.</summary>
    public static UIAnimator Attach(NivraLayer layer)
    {
        var anim = layer.GetComponent<UIAnimator>() ?? layer.SceneObject.AddComponent<UIAnimator>();
        var content = layer.gContentAll;
        anim.Target = content?.GetComponent<RectTransform>();
        anim.Group = content?.GetComponent<CanvasGroup>() ?? layer.GetComponent<CanvasGroup>();
        bool moves = anim.Target != null;
        var right = new Vector2(NivraLayer.SlideOffset, 0f);
        var left = new Vector2(-CoverShift, 0f);

        if (layer.layerAnimType == NivraLayer.AnimType.Slide)
        {
            anim.AddClip(Slide("Open", right, Vector2.Zero, Ease.OutCubic, moves, layer.OnLayerOpenDone));
            anim.AddClip(Slide("Close", Vector2.Zero, right, Ease.InCubic, moves, layer.OnLayerCloseDone));
            anim.AddClip(Slide("Hide", Vector2.Zero, left, Ease.InOutSine, moves, layer.OnLayerSlideHideDone));
            anim.AddClip(Slide("ReOpen", left, Vector2.Zero, Ease.InOutSine, moves, layer.OnLayerReOpenDone));
        }
        else
        {
            anim.AddClip(Fade("Open", 0f, 1f, layer.OnLayerOpenDone));
            anim.AddClip(Fade("Close", 1f, 0f, layer.OnLayerCloseDone));
            anim.AddClip(Fade("Hide", 1f, 0f, layer.OnLayerSlideHideDone));
            anim.AddClip(Fade("ReOpen", 0f, 1f, layer.OnLayerReOpenDone));
        }
        anim.AddClip(new UIClip
        {
            Name = "OpenPopup", Duration = PopupOpenTime, Ease = Ease.OutBack,
            Scale = moves, ScaleFrom = 0.6f, ScaleTo = 1f, Alpha = true, AlphaFrom = 0f, AlphaTo = 1f,
            OnEnd = layer.OnLayerOpenPopupDone,
        });
        anim.AddClip(new UIClip
        {
            Name = "ClosePopup", Duration = PopupCloseTime, Ease = Ease.InSine,
            Scale = moves, ScaleFrom = 1f, ScaleTo = 0.8f, Alpha = true, AlphaFrom = 1f, AlphaTo = 0f,
            OnEnd = layer.OnLayerPopupCloseDone,
        });
        return anim;
    }

    private static UIClip Slide(string name, Vector2 from, Vector2 to, Ease ease, bool moves, Action end) => new()
    {
        Name = name, Duration = SlideTime, Ease = ease, Position = moves, PositionFrom = from, PositionTo = to, OnEnd = end,
    };

    private static UIClip Fade(string name, float from, float to, Action end) => new()
    {
        Name = name, Duration = FadeTime, Ease = Ease.Linear, Alpha = true, AlphaFrom = from, AlphaTo = to, OnEnd = end,
    };
}
