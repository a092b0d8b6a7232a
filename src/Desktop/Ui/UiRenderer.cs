using System.Numerics;
using Raylib_cs;
using TinyDiner.Engine;
using Color = TinyDiner.Engine.Color;
using Rect = TinyDiner.Engine.Rect;
using Transform = TinyDiner.Engine.Transform;

namespace TinyDiner.Desktop;

/// <summary>
/// Draws every active canvas of the loaded scenes over the world, lowest sort order first, in
/// screen pixels: images (colour, rounded corners, horizontal / vertical / radial fill, sprites),
/// texts with the system font, opacity groups, pressed and disabled buttons, and scroll lists
/// clipped to their viewport. Call <see cref="Load"/> once after the window opens,
/// <see cref="Draw"/> inside BeginDrawing after the 3D pass, <see cref="Unload"/> before the
/// window closes. Steady frames allocate nothing: text layouts and textures are cached.
/// </summary>
public sealed class UiRenderer
{
    private readonly List<Canvas> canvases = new();
    private readonly CanvasOrder order = new();
    private readonly Stack<Rectangle> clips = new();
    private readonly UiText text = new();
    private readonly UiSprites sprites = new();
    // everything drawn from one texture (null: TINYDINER_UI_ATLAS=off, each shape, icon and text drawn on its own)
    private readonly UiAtlas? atlas = AtlasWanted() ? new UiAtlas() : null;
    private bool loaded, overlay;

    private static bool AtlasWanted() =>
        !string.Equals(Environment.GetEnvironmentVariable("TINYDINER_UI_ATLAS"), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>The one texture the UI draws from (null when it draws piece by piece); the edge arrows draw from it too.</summary>
    internal UiAtlas? Atlas => atlas;

    /// <summary>The item icons (from the world renderer), for images whose sprite names one.</summary>
    public IconAtlas? Icons { get; set; }

    public void Load()
    {
        if (loaded) return;
        text.Load();
        RoundShapes.Load();
        if (Raylib.IsWindowReady()) atlas?.Load();
        loaded = true;
    }

    /// <summary>Begins the premultiplied overlay from the atlas, so what is drawn before the UI (labels, arrows, the stick) joins its draw.</summary>
    public void BeginOverlay()
    {
        if (!loaded) Load();
        atlas?.BeginOverlay();
    }

    public void EndOverlay() => atlas?.EndOverlay();

    /// <summary>Whether the overlay is begun.</summary>
    public bool Overlaying => atlas != null && atlas.Overlaying;

    public void Unload()
    {
        if (!loaded) return;
        text.Unload();
        sprites.Unload();
        atlas?.Dispose();
        RoundShapes.Unload();
        loaded = false;
    }

    public void Draw(Runtime runtime)
    {
        if (!loaded) Load();
        order.Collect(runtime, canvases);
        float screenH = runtime.Screen.Height;
        // begun here unless the host began it for what goes under the UI
        bool own = atlas != null && atlas.Loaded && !atlas.Overlaying;
        if (own) atlas!.BeginOverlay();
        overlay = atlas != null && atlas.Overlaying;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var rt = canvas.GetComponent<RectTransform>();
            float scale = canvas.Scale;
            DrawNode(canvas.Transform, rt, canvas.CanvasRect, UIMap.Identity, 1f, scale, screenH, true);
        }
        while (clips.Count > 0) { clips.Pop(); Raylib.EndScissorMode(); }
        if (atlas != null) atlas.Clip = null;
        if (overlay) text.DrawWaiting(atlas!);
        if (own) atlas!.EndOverlay();
        overlay = false;
        text.EndFrame(runtime.Time.FrameCount);
        sprites.EndFrame(runtime);
    }

    private void DrawNode(Transform node, RectTransform? rt, Rect local, UIMap map, float alpha, float scale, float screenH, bool isRoot)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (alpha <= 0.001f) return;
        }
        var k = isRoot ? Vector3.One : node.LocalScale;
        var button = obj.GetComponent<UIButton>();
        if (button != null && button.IsPressed && button.PressedScale != 1f) k *= button.PressedScale;
        var childMap = isRoot || rt == null ? map : map.Child(rt, local, k);
        var drawn = childMap.Apply(local);
        var px = new Rectangle(drawn.X * scale, screenH - (drawn.Y + drawn.Height) * scale, drawn.Width * scale, drawn.Height * scale);

        if (!isRoot || rt != null)
        {
            var img = obj.GetComponent<UIImage>();
            if (img != null && img.Enabled) DrawImage(img, px, alpha, Tint(button, img), scale);
            var txt = obj.GetComponent<UIText>();
            if (txt != null && txt.Enabled && txt.HasText) text.Draw(txt, px, scale * childMap.Scale.Y, alpha, overlay ? atlas : null);
        }

        bool clipped = false;
        var list = obj.GetComponent<UIScrollList>();
        if (list != null && list.IsActiveAndEnabled) { PushClip(px); clipped = true; }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var co = child.SceneObject;
            if (co.GetComponent<Canvas>() != null) continue; // drawn on its own, by its sort order
            var crt = co.GetComponent<RectTransform>();
            if (crt == null) continue;
            DrawNode(child, crt, crt.ComputeRect(local), childMap, alpha, scale, screenH, false);
        }
        if (clipped) PopClip();
    }

    private static Color Tint(UIButton? button, UIImage img)
    {
        if (button == null || (button.TargetGraphic != null && button.TargetGraphic != img)) return Color.White;
        if (!button.IsInteractable) return button.DisabledTint;
        return button.IsPressed ? button.PressedTint : Color.White;
    }

    internal static Raylib_cs.Color ToRay(Color c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    private void DrawImage(UIImage img, Rectangle px, float alpha, Color tint, float scale)
    {
        var c = img.Color;
        var straight = ToRay(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A), alpha);
        if (straight.A == 0 || px.Width <= 0f || px.Height <= 0f) return;
        var color = overlay ? UiAtlas.Premultiply(straight) : straight;
        float f = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.FillMethod == FillMethod.Radial360)
        {
            if (f <= 0f) return;
            var centre = new Vector2(px.X + px.Width / 2f, px.Y + px.Height / 2f);
            float radius = MathF.Min(px.Width, px.Height) / 2f;
            Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * f, Math.Max(8, (int)(48 * f)), color);
            return;
        }
        var full = px;
        if (img.FillMethod == FillMethod.Horizontal) px.Width *= f;
        else if (img.FillMethod == FillMethod.Vertical) { px.Y += px.Height * (1f - f); px.Height *= f; }
        if (px.Width <= 0.5f || px.Height <= 0.5f) return;

        if (img.Sprite != null)
        {
            if (img.Sprite is "round" or "circle")
            {
                RoundShapes.Ellipse(new Vector2(px.X + px.Width / 2f, px.Y + px.Height / 2f), px.Width / 2f, px.Height / 2f, color);
                return;
            }
            // item icons come from the models, rendered once at start (render textures are stored upside down)
            if (overlay && atlas!.TryIcon(Icons, img.Sprite, out var place))
            {
                float share = px.Width / full.Width;
                atlas.Draw(place.X + 1, place.Y + 1, IconAtlas.Size * share, IconAtlas.Size, px, color);
                return;
            }
            Texture2D texture = default;
            bool icon = Icons != null && Icons.TryGet(img.Sprite, out texture);
            if (icon)
            {
                var src = new Rectangle(0, 0, texture.Width * (px.Width / full.Width), -texture.Height);
                Raylib.DrawTexturePro(texture, src, px, Vector2.Zero, 0f, color);
                return;
            }
            if (sprites.TryGet(img.Runtime, img.Sprite, out texture))
            {
                // a partial fill shows the matching part of the picture
                var src = new Rectangle(0, 0, texture.Width * (px.Width / full.Width), texture.Height);
                if (img.FillMethod == FillMethod.Vertical)
                    src = new Rectangle(0, texture.Height * (1f - px.Height / full.Height), texture.Width, texture.Height * (px.Height / full.Height));
                // the pictures hold straight colours
                if (overlay) Raylib.BeginBlendMode(BlendMode.Alpha);
                Raylib.DrawTexturePro(texture, src, px, Vector2.Zero, 0f, straight);
                if (overlay) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                return;
            }
        }
        float r = img.CornerRadius * scale;
        if (r > 0.5f)
        {
            float roundness = MathF.Min(1f, 2f * r / MathF.Min(px.Width, px.Height));
            RoundShapes.Rectangle(px, roundness, color);
        }
        else Raylib.DrawRectangleRec(px, color);
    }

    private void PushClip(Rectangle px)
    {
        if (clips.Count > 0)
        {
            var top = clips.Peek();
            float x0 = MathF.Max(top.X, px.X), y0 = MathF.Max(top.Y, px.Y);
            float x1 = MathF.Min(top.X + top.Width, px.X + px.Width), y1 = MathF.Min(top.Y + top.Height, px.Y + px.Height);
            px = new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        clips.Push(px);
        if (atlas != null) atlas.Clip = px;
        Raylib.BeginScissorMode((int)px.X, (int)px.Y, (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(px.Height));
    }

    private void PopClip()
    {
        clips.Pop();
        if (atlas != null) atlas.Clip = clips.Count > 0 ? clips.Peek() : null;
        if (clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            var px = clips.Peek();
            Raylib.BeginScissorMode((int)px.X, (int)px.Y, (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(px.Height));
        }
    }
}
