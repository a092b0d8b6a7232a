using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace NivraSdk;

public sealed class NivraAssetBundleItem
{
    public string name = "";
    public int android, ios, window, webgl;
}

/// <summary>The content server and the known bundles (read from JSON by <see cref="NivraAssetBundleController.Init"/>).</summary>
public sealed class NivraAssetBundleConfig
{
    public string link = "";
    public List<NivraAssetBundleItem> assets = new();
}

/// <summary>
/// A downloaded bundle: a zip archive of named assets with a "bundle.json" that names the bundle
/// and its version. It is checked whole before it is used (see <see cref="Open"/>) and read in
/// memory: nothing of it is ever unpacked to disk.
/// </summary>
public sealed class NivraAssetBundle : IDisposable
{
    public const string ManifestName = "bundle.json";
    public const long MaxBundleBytes = 32L * 1024 * 1024;
    public const long MaxUnpackedBytes = 64L * 1024 * 1024;
    public const int MaxEntries = 512;
    private static readonly Regex SafeName = new(@"^[A-Za-z0-9_][A-Za-z0-9_.\-]{0,63}$", RegexOptions.Compiled);

    private readonly Dictionary<string, byte[]> entries;
    private readonly List<object> loaded = new();

    public string name { get; }
    public int version { get; }
    public bool IsUnloaded { get; private set; }

    private NivraAssetBundle(string name, int version, Dictionary<string, byte[]> entries)
    {
        this.name = name;
        this.version = version;
        this.entries = entries;
    }

    /// <summary>Whether a bundle name may name a file in the cache folder (letters, digits, "_", "." and "-"; no path).</summary>
    public static bool IsSafeName(string name) => name != null && SafeName.IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// Reads and checks a bundle file: at most <see cref="MaxBundleBytes"/>, a zip archive whose
    /// entries have plain relative names and unpack to at most <see cref="MaxUnpackedBytes"/>,
    /// with a manifest naming this bundle and version. Anything else gives none and why.
    /// </summary>
    public static NivraAssetBundle Open(string path, string expectedName, int expectedVersion, out string problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "no file"; return null; }
            if (info.Length > MaxBundleBytes) { problem = "larger than " + MaxBundleBytes + " bytes"; return null; }
            using var zip = ZipFile.OpenRead(path);
            if (zip.Entries.Count > MaxEntries) { problem = "more than " + MaxEntries + " entries"; return null; }
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                if (!IsPlainEntry(e.FullName)) { problem = "an entry with a path outside the bundle: " + e.FullName; return null; }
                total += e.Length;
                if (e.Length > MaxUnpackedBytes || total > MaxUnpackedBytes) { problem = "unpacks to more than " + MaxUnpackedBytes + " bytes"; return null; }
                using var s = e.Open();
                var buffer = new MemoryStream((int)e.Length);
                s.CopyTo(buffer);
                if (buffer.Length != e.Length) { problem = "entry " + e.FullName + " is cut short"; return null; }
                entries[e.FullName] = buffer.ToArray();
            }
            if (!entries.TryGetValue(ManifestName, out var manifest)) { problem = "no " + ManifestName; return null; }
            using var doc = JsonDocument.Parse(manifest);
            var root = doc.RootElement;
            string n = root.TryGetProperty("name", out var jn) && jn.ValueKind == JsonValueKind.String ? jn.GetString() : null;
            int v = root.TryGetProperty("version", out var jv) && jv.TryGetInt32(out int vv) ? vv : int.MinValue;
            if (n != expectedName || v != expectedVersion) { problem = "it is " + (n ?? "nameless") + " version " + v + ", not " + expectedName + " version " + expectedVersion; return null; }
            return new NivraAssetBundle(expectedName, expectedVersion, entries);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException or UnauthorizedAccessException)
        {
            problem = "not a readable bundle (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>A relative name of plain parts: no root, no drive, no "..", no backslash.</summary>
    public static bool IsPlainEntry(string entry)
    {
        if (string.IsNullOrEmpty(entry) || entry.Contains('\\') || entry.Contains(':') || entry.StartsWith('/')) return false;
        foreach (var part in entry.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    public bool Contains(string assetName) => !IsUnloaded && assetName != null && entries.ContainsKey(assetName);

    /// <summary>The asset as text (UTF-8) or bytes; none when missing, unloaded or of another class.</summary>
    public T LoadAsset<T>(string assetName) where T : class
    {
        if (!Contains(assetName)) return null;
        var bytes = entries[assetName];
        object asset = typeof(T) == typeof(string) ? Encoding.UTF8.GetString(bytes)
            : typeof(T) == typeof(byte[]) ? bytes.Clone()
            : null;
        if (asset != null) loaded.Add(asset);
        return (T)asset;
    }

    /// <summary>Lets the bundle go; <paramref name="unloadAllLoadedObjects"/> also forgets what was loaded from it.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        entries.Clear();
        if (unloadAllLoadedObjects) loaded.Clear();
    }

    public void Dispose() => Unload(true);
}
