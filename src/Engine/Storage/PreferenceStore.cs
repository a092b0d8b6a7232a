using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TinyDiner.Engine;

/// <summary>
/// Key/value store of integers, floats and strings. Kept in memory; <see cref="Save"/> writes it
/// atomically to its file. An unreadable file is moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly long I;
        public readonly double F;
        public readonly string? S;
        public Entry(int i) { Kind = Kind.Int; I = i; F = 0; S = null; }
        public Entry(float f) { Kind = Kind.Float; I = 0; F = f; S = null; }
        public Entry(string s) { Kind = Kind.String; I = 0; F = 0; S = s; }
    }

    private readonly Dictionary<string, Entry> values = new();
    private readonly string? path;
    private bool dirty;

    /// <summary>Most keys kept from a file; a longer list is not one this game wrote.</summary>
    public const int MaxKeys = 10000;
    /// <summary>Longest key or text kept from a file.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>A store kept in <paramref name="filePath"/>; null keeps it in memory only.</summary>
    public PreferenceStore(string? filePath = null, Log? log = null)
    {
        path = filePath;
        if (path != null && SafeFile.IsPresent(path)) Load(path, log);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.I : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.F : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String && e.S != null ? e.S : fallback;

    public void SetInt(string key, int value) { values[key] = new Entry(value); dirty = true; }
    // JSON holds no infinity or NaN: such a value would make every later write fail
    public void SetFloat(string key, float value) { values[key] = new Entry(float.IsFinite(value) ? value : 0f); dirty = true; }
    public void SetString(string key, string value) { values[key] = new Entry(value ?? ""); dirty = true; }
    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    // a save's bytes, its writer and its file are kept, so a save in play makes no garbage
    private readonly System.Buffers.ArrayBufferWriter<byte> saved = new(1024);
    private Utf8JsonWriter? writer;
    private AtomicFile.Rewritten? file;

    public void Save()
    {
        if (path == null || !dirty) return;
        saved.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(saved);
        else writer.Reset(saved);
        var w = writer;
        w.WriteStartObject();
        foreach (var (k, e) in values)
        {
            w.WriteStartObject(k);
            switch (e.Kind)
            {
                case Kind.Int: w.WriteNumber("i", e.I); break;
                case Kind.Float: w.WriteNumber("f", e.F); break;
                default: w.WriteString("s", e.S); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        (file ??= new AtomicFile.Rewritten(path)).Write(saved.WrittenSpan);
        dirty = false;
    }

    private void Load(string file, Log? log)
    {
        try
        {
            var bytes = SafeFile.ReadRegular(file, out var problem);
            if (bytes == null) throw new IOException(problem ?? "it vanished");
            using var doc = JsonDocument.Parse(bytes);
            int skipped = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) continue;
                if (values.Count >= MaxKeys || p.Name.Length > MaxTextLength) { skipped++; continue; }
                if (p.Value.TryGetProperty("i", out var i) && i.TryGetInt32(out var iv)) values[p.Name] = new Entry(iv);
                else if (p.Value.TryGetProperty("f", out var f) && f.TryGetDouble(out var fv))
                {
                    if (!float.IsFinite((float)fv)) { skipped++; continue; }
                    values[p.Name] = new Entry((float)fv);
                }
                else if (p.Value.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
                {
                    var text = s.GetString() ?? "";
                    if (text.Length > MaxTextLength) { skipped++; continue; }
                    values[p.Name] = new Entry(text);
                }
            }
            if (skipped > 0) log?.Warn($"Preferences: {skipped} entries too long or too many, dropped");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            try
            {
                var aside = AtomicFile.MoveAside(file, DateTime.Now);
                log?.Warn($"Preferences unreadable ({Log.Bounded(e.Message)}); kept as {aside}");
            }
            catch (Exception moveError) { log?.Warn($"Preferences unreadable and could not be moved aside: {moveError.Message}"); }
        }
    }
}
