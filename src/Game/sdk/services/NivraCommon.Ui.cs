#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>How a text is styled: its face, its outline and its underlay (a soft copy behind it).</summary>
public sealed class NivraTextStyle
{
    public Color faceColor = Color.White;
    /// <summary>Above 0 thickens the face (drawn bold).</summary>
    public float faceDilate;
    public bool outlineOn;
    public Color outlineColor = Color.Black;
    public float outlineThickness = 0.06f;
    public bool underlayOn;
    public Color underlayColor = new(0f, 0f, 0f, 0.5f);
    public float underlayOffsetX, underlayOffsetY;
    public float underlayDilate, underlaySoftness;
}

public static partial class NivraCommon
{
    /// <summary>The names of the render layers, by number.</summary>
    public static readonly string[] LayerNames = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" };

    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(LayerNames, name);

    /// <summary>Sets the render layer of the object and of all its descendants; an unknown name changes nothing.</summary>
    public static void ChangeLayers(SceneObject go, string name)
    {
        int layer = NameToLayer(name);
        if (layer >= 0) ChangeLayers(go, layer);
    }

    public static void ChangeLayers(SceneObject go, int layer)
    {
        if (go == null) return;
        go.Layer = layer;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) ChangeLayers(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>
    /// The x-y size of the models under <paramref name="gContent"/> in its own space, widened to
    /// take in its origin, plus the padding, and at least (xMin, yMin).
    /// </summary>
    public static Vector2 GetSize(SceneObject gContent, float xMin, float yMin, Vector2 padding)
    {
        if (gContent == null) return new Vector2(xMin, yMin);
        Matrix4x4.Invert(gContent.Transform.WorldMatrix, out var toLocal);
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        foreach (var view in gContent.GetComponentsInChildren<ModelView>())
        {
            if (view.SceneObject == gContent) continue;
            var m = view.Transform.WorldMatrix * toLocal;
            var half = view.Size / 2f;
            for (int c = 0; c < 8; c++)
            {
                var corner = view.Offset + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var size = max - min;
        return new Vector2(MathF.Max(size.X + padding.X, xMin), MathF.Max(size.Y + padding.Y, yMin));
    }

    /// <summary>Whether two toggles are the same one.</summary>
    public static bool EqualsToggle(UIToggle t1, UIToggle t2) => ReferenceEquals(t1, t2);

    /// <summary>
    /// Fills the drop-down with the texts (last to first when <paramref name="isBottomToTop"/>),
    /// chooses <paramref name="idxDefault"/> without calling its listeners and shows it.
    /// </summary>
    public static void LoadDropDownMenu(IReadOnlyList<string> obj, UIDropDown dMenu, int idxDefault, bool isBottomToTop)
    {
        if (dMenu == null) return;
        dMenu.ClearOptions();
        if (obj != null)
        {
            var texts = new List<string>(obj.Count);
            for (int i = 0; i < obj.Count; i++) texts.Add(obj[isBottomToTop ? obj.Count - 1 - i : i]);
            dMenu.AddOptions(texts);
        }
        dMenu.SetValueWithoutNotify(idxDefault);
        dMenu.RefreshShownValue();
    }

    public static void SetTextFace(UIText txt, Color color, float dilate)
    {
        if (txt == null) return;
        txt.Color = color;
        txt.Bold = dilate > 0f;
    }

    public static void SetTextOutline(UIText txt, bool on, Color color, float thickness)
    {
        if (txt == null) return;
        txt.Outline = on ? color : Color.Clear;
        txt.OutlineWidth = thickness;
    }

    public static void SetTextUnderlay(UIText txt, bool on, Color color, float offsetX, float offsetY, float dilate, float softness)
    {
        if (txt == null) return;
        txt.Underlay = on ? color : Color.Clear;
        txt.UnderlayOffset = new Vector2(offsetX, offsetY);
    }

    /// <summary>Applies a whole style record.</summary>
    public static void SetTextStyle(UIText txt, NivraTextStyle style)
    {
        if (txt == null || style == null) return;
        SetTextFace(txt, style.faceColor, style.faceDilate);
        SetTextOutline(txt, style.outlineOn, style.outlineColor, style.outlineThickness);
        SetTextUnderlay(txt, style.underlayOn, style.underlayColor, style.underlayOffsetX, style.underlayOffsetY, style.underlayDilate, style.underlaySoftness);
    }
}
