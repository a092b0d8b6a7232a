using System.Text.Json;
using NivraSdk;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The desktop's analytics service: every event becomes one JSON line in "analytics.jsonl" in
/// the data folder, and nothing is sent anywhere. When the file would pass <see cref="MaxBytes"/>
/// it becomes "analytics.old.jsonl" (replacing the older one), so the two never hold more than
/// twice the bound. The preference "ANALYTICS_ON" = 0 turns it off. A write that fails (a full
/// disk, an unwritable folder) is logged once and the file is left alone for the rest of the run.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.old.jsonl";
    public const string KeyAnalyticsOn = "ANALYTICS_ON";
    public const int DefaultMaxBytes = 512 * 1024;
    public const int KeepCount = 64;

    private readonly Runtime runtime;
    private readonly MemoryStream buffer = new(512);
    private readonly string device;
    private bool broken;

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;
    /// <summary>The last <see cref="KeepCount"/> events written this run, oldest first.</summary>
    public List<AnalyticsRecord> Recent { get; } = new(KeepCount);
    public string FilePath => Path.Combine(runtime.DataPath, FileName);
    public string OldFilePath => Path.Combine(runtime.DataPath, OldFileName);

    public AnalyticsLog(Runtime runtime)
    {
        this.runtime = runtime;
        device = NivraCommon.DeviceUniqueIdentifier();
        for (int i = 0; i < made.Length; i++) made[i] = new AnalyticsRecord("", Array.Empty<AnalyticsParam>());
    }

    private readonly AnalyticsRecord[] made = new AnalyticsRecord[KeepCount];

    /// <summary>The running runtime's service, made on first use.</summary>
    public static AnalyticsLog Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            var log = rt.Services.Get<AnalyticsLog>();
            if (log == null) rt.Services.Register(log = new AnalyticsLog(rt));
            return log;
        }
    }

    public bool Enabled => runtime.Prefs.GetInt(KeyAnalyticsOn, 1) == 1;

    public void SetEnabled(bool on) => runtime.Prefs.SetInt(KeyAnalyticsOn, on ? 1 : 0);

    /// <summary>Records one event (nothing while turned off).</summary>
    public void Write(string name, AnalyticsParam[] ps)
    {
        if (!Enabled) return;
        ps ??= Array.Empty<AnalyticsParam>();
        // the records are made once and reused oldest first
        AnalyticsRecord record;
        if (Recent.Count >= KeepCount) { record = Recent[0]; Recent.RemoveAt(0); }
        else record = made[Recent.Count] ??= new AnalyticsRecord(name, ps);
        record.Set(name, ps);
        Recent.Add(record);
        runtime.Log.Debug($"analytics: {name}");
        if (broken) return;
        try
        {
            Append(Line(name, ps));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            broken = true;
            CloseFile();
            runtime.Log.Warn("analytics: events are no longer written to " + FileName + " this run: " + e.Message);
        }
    }

    private Utf8JsonWriter json;

    private ReadOnlySpan<byte> Line(string name, AnalyticsParam[] ps)
    {
        buffer.SetLength(0);
        if (json == null) json = new Utf8JsonWriter(buffer);
        else json.Reset(buffer);
        var w = json;
        w.WriteStartObject();
        Span<char> time = stackalloc char[32];
        runtime.Clock.Now.ToUniversalTime().TryFormat(time, out int timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteString("time", time.Slice(0, timeLength));
        w.WriteString("device", device);
        w.WriteString("event", name);
        w.WriteStartObject("params");
        foreach (var p in ps)
        {
            switch (p.Kind)
            {
                case AnalyticsParamKind.Int: w.WriteNumber(p.Name, p.IntValue); break;
                case AnalyticsParamKind.Float:
                    if (double.IsFinite(p.FloatValue)) w.WriteNumber(p.Name, p.FloatValue);
                    else w.WriteNumber(p.Name, 0);
                    break;
                default: w.WriteString(p.Name, p.TextValue ?? ""); break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        buffer.WriteByte((byte)'\n');
        return new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // the file, kept open between events (written through at once), and its length as written
    private FileStream file;
    private long fileLength;
    private string filePath, oldFilePath;

    private void Append(ReadOnlySpan<byte> line)
    {
        if (file == null)
        {
            filePath ??= FilePath;
            oldFilePath ??= OldFilePath;
            Directory.CreateDirectory(runtime.DataPath);
            file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            fileLength = file.Length;
        }
        else if (!File.Exists(filePath))
        {
            // taken away while open (by hand, or the data folder cleared): a new file from here
            CloseFile();
            Append(line);
            return;
        }
        if (fileLength > 0 && fileLength + line.Length > MaxBytes)
        {
            CloseFile();
            File.Move(filePath, oldFilePath, overwrite: true);
            Append(line);
            return;
        }
        file.Write(line);
        file.Flush();
        fileLength += line.Length;
    }

    private void CloseFile()
    {
        try { file?.Dispose(); } catch (IOException) { /* written through already */ }
        file = null;
    }
}

/// <summary>An event as it was written: its name and its parameters.</summary>
public sealed class AnalyticsRecord
{
    public string Name { get; private set; }
    public AnalyticsParam[] Params { get; private set; }

    public AnalyticsRecord(string name, AnalyticsParam[] ps)
    {
        // made with the record: its first event of a new count in play makes none
        kept[0] = Array.Empty<AnalyticsParam>();
        for (int n = 1; n < kept.Length; n++) kept[n] = new AnalyticsParam[n];
        Set(name, ps);
    }

    // the parameters are copied into arrays of the record's own, one per count, kept for the next events
    private readonly AnalyticsParam[][] kept = new AnalyticsParam[9][];

    internal void Set(string name, AnalyticsParam[] ps)
    {
        Name = name;
        if (ps.Length >= kept.Length) { Params = (AnalyticsParam[])ps.Clone(); return; }
        var own = kept[ps.Length];
        ps.CopyTo(own, 0);
        Params = own;
    }

    public override string ToString() => Params.Length == 0 ? Name : Name + " " + string.Join(" ", Params);
}
