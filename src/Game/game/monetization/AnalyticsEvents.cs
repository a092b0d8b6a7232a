using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The game's analytics events. Until the analytics service is wired in, events are kept in
/// <see cref="logged"/> (the last 64) and written to the debug log.
/// </summary>
public static class AnalyticsEvents
{
    public const int KeepCount = 64;
    private static readonly RuntimeLocal<List<string>> events = new(static () => new List<string>());

    /// <summary>The events of the current runtime, oldest first.</summary>
    public static List<string> logged => events.Value;

    public static void LogEvent(string eventName, params object[] values)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        try
        {
            var list = logged;
            if (list.Count >= KeepCount) list.RemoveAt(0);
            list.Add(eventName);
            Runtime.Current?.Log.Debug("analytics: " + eventName);
        }
        catch (Exception e) { Runtime.Current?.Log.Error("analytics: " + e.Message); }
    }
}

/// <summary>The rate prompt. Until it exists, asking for it only counts.</summary>
public sealed class NivraRateAppController : SingleInstance<NivraRateAppController>
{
    /// <summary>The running controller, made on first use.</summary>
    public static new NivraRateAppController Instance
    {
        get
        {
            CreateWhenMissing = true;
            return SingleInstance<NivraRateAppController>.Instance;
        }
    }

    protected override bool KeepAcrossLoads => true;

    public int showRateCount;

    public void ShowRate() => showRateCount++;
}
