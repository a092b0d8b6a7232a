using System.Text.Json;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>How often a key has been tracked.</summary>
public sealed class ATrackingLogCount
{
    public string key;
    public int count;
}

/// <summary>The SDK's small tracking log: keys tracked once and counted keys.</summary>
public sealed class ATrackingLog
{
    public List<string> firstTracks = new();
    public List<ATrackingLogCount> countTracks = new();

    /// <summary>True only the first time a key is seen.</summary>
    public bool AllowTrackFirst(string key)
    {
        if (key == null || firstTracks.Contains(key)) return false;
        firstTracks.Add(key);
        return true;
    }

    /// <summary>Raises the key's count and answers it, or -1 once the count has reached max.</summary>
    public int AllowTrackCount(string key, int max)
    {
        if (key == null) return -1;
        var entry = countTracks.Find(c => c.key == key);
        if (entry == null) countTracks.Add(entry = new ATrackingLogCount { key = key });
        if (entry.count >= max) return -1;
        return ++entry.count;
    }
}

/// <summary>A payment record of the tracking facade (kept for its callers; nothing uses it).</summary>
public sealed class ATrackingTransaction
{
    public string transactionID, affiliation, currencyCode, itemName, itemCode, itemCategory;
    public double revenue, shipping, tax, price;
    public long quantity;
}

/// <summary>
/// The SDK's tracking facade with its persistent log "NIVRA_TRACK_LOG". It sends nothing: the
/// game's own events go through the game's analytics.
/// </summary>
public static class NivraAnalytics
{
    public const string FileName = "NIVRA_TRACK_LOG";
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private static readonly RuntimeLocal<ATrackingLog[]> log = new(static () => new[] { new ATrackingLog() });

    /// <summary>The running game's log.</summary>
    public static ATrackingLog trackingLog { get => log.Value[0]; set => log.Value[0] = value ?? new ATrackingLog(); }

    /// <summary>Reads the log; a missing, empty or unreadable file gives an empty one.</summary>
    public static void Init()
    {
        trackingLog = new ATrackingLog();
        var text = FileHelper.LoadTextFromFile(FileName);
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            var read = JsonSerializer.Deserialize<ATrackingLog>(text, Json);
            if (read == null) return;
            read.firstTracks ??= new List<string>();
            read.countTracks ??= new List<ATrackingLogCount>();
            read.countTracks.RemoveAll(c => c == null);
            trackingLog = read;
        }
        catch (JsonException e) { NivraDebug.LogWarning("Tracking log unreadable, starting empty: " + e.Message); }
    }

    /// <summary>Writes the log back (a failed write is logged and otherwise ignored).</summary>
    public static void SaveTrackLog() => FileHelper.WriteTextToFile(FileName, JsonSerializer.Serialize(trackingLog, Json));

    public static bool TrackFirst(string key)
    {
        bool first = trackingLog.AllowTrackFirst(key);
        if (first) SaveTrackLog();
        return first;
    }

    public static int TrackCount(string trackKey, int max)
    {
        int n = trackingLog.AllowTrackCount(trackKey, max);
        if (n > 0) SaveTrackLog();
        return n;
    }

    /// <summary>The same count; the divisor is kept for callers and changes nothing.</summary>
    public static int TrackCount(string trackKey, int max, int divisible) => TrackCount(trackKey, max);

    // hooks of the facade that have no effect here
    public static void TrackSignUp(string method) { }
    public static void TrackSignIn(string method) { }
    public static void TrackGameLobby() { }
    public static void TrackStringParam(string eventName, string paramName, string value) { }
    public static void TrackIntParam(string eventName, string paramName, int value) { }
    public static void TrackFloatParam(string eventName, string paramName, float value) { }
    public static void TrackMultiParam(string eventName, Dictionary<string, object> values) { }
    public static void TrackNoParam(string eventName) { }
    public static void TrackVersionRunning() { }
    public static void TrackPlatformRunning() { }
    public static void TrackSession() { }
    public static void TrackScreenView(string screenName) { }
    public static void TrackPayment(ATrackingTransaction transaction) { }
}
