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
    }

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
        if (Recent.Count >= KeepCount) Recent.RemoveAt(0);
        Recent.Add(new AnalyticsRecord(name, ps));
        runtime.Log.Debug("analytics: " + name);
        if (broken) return;
        try
        {
            Append(Line(name, ps));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            broken = true;
            runtime.Log.Warn("analytics: events are no longer written to " + FileName + " this run: " + e.Message);
        }
    }

    private ReadOnlySpan<byte> Line(string name, AnalyticsParam[] ps)
    {
        buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", runtime.Clock.Now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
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
        }
        buffer.WriteByte((byte)'\n');
        return new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        var path = FilePath;
        var info = new FileInfo(path);
        if (info.Exists && info.Length + line.Length > MaxBytes) File.Move(path, OldFilePath, overwrite: true);
        Directory.CreateDirectory(runtime.DataPath);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(line);
    }
}

/// <summary>An event as it was written: its name and its parameters.</summary>
public sealed class AnalyticsRecord
{
    public readonly string Name;
    public readonly AnalyticsParam[] Params;

    public AnalyticsRecord(string name, AnalyticsParam[] ps) { Name = name; Params = ps; }

    public override string ToString() => Params.Length == 0 ? Name : Name + " " + string.Join(" ", Params);
}
