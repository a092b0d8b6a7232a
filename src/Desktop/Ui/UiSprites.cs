using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>Textures of the run-time sprites (downloaded or decoded pictures), made once per sprite.</summary>
internal sealed class UiSprites
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private int version = -1;

    public bool TryGet(Runtime runtime, string id, out Texture2D texture)
    {
        texture = default;
        if (!textures.TryGetValue(id, out var cached))
        {
            cached = Make(runtime, id);
            textures[id] = cached; // a picture that does not decode is not tried again
        }
        if (cached == null) return false;
        texture = cached.Value;
        return true;
    }

    private Texture2D? Make(Runtime runtime, string id)
    {
        var store = runtime.Services.Get<UISpriteStore>();
        if (store == null || !store.TryGet(id, out var bytes) || bytes.Length < 8) return null;
        string? type = bytes[0] == 0x89 ? ".png" : bytes[0] == 0xFF ? ".jpg" : null;
        if (type == null) return null;
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Width <= 0 || image.Height <= 0) return null;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>When pictures were added or removed, the textures are made again on next use.</summary>
    public void EndFrame(Runtime runtime)
    {
        var store = runtime.Services.Get<UISpriteStore>();
        int v = store?.Version ?? 0;
        if (v == version) return;
        version = v;
        Unload();
    }

    public void Unload()
    {
        foreach (var t in textures.Values)
            if (t != null) Raylib.UnloadTexture(t.Value);
        textures.Clear();
    }
}
