namespace TinyDiner.Engine;

/// <summary>
/// Encoded images (PNG or JPG bytes) by sprite id, for sprites made at run time (downloaded or
/// decoded pictures). An image whose <see cref="UIImage.Sprite"/> names one is drawn with it.
/// </summary>
public sealed class UISpriteStore
{
    private readonly Dictionary<string, byte[]> images = new(StringComparer.Ordinal);

    /// <summary>Grows with every change, so a renderer knows when to reload.</summary>
    public int Version { get; private set; }

    public void Register(string id, byte[] encoded)
    {
        if (string.IsNullOrEmpty(id) || encoded == null) return;
        images[id] = encoded;
        Version++;
    }

    public bool Remove(string id)
    {
        if (id == null || !images.Remove(id)) return false;
        Version++;
        return true;
    }

    public bool TryGet(string? id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? encoded)
    {
        encoded = null;
        return id != null && images.TryGetValue(id, out encoded);
    }

    public static UISpriteStore Of(Runtime runtime)
    {
        var store = runtime.Services.Get<UISpriteStore>();
        if (store == null) runtime.Services.Register(store = new UISpriteStore());
        return store;
    }
}
