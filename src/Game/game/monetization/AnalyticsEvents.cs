using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The game's analytics events. Until the analytics service is wired in, events are kept in
/// <see cref="logged"/> (the last 64) and written to the debug log.
/// </summary>
public static class AnalyticsEvents
{
    public const int KeepCount = 64;
    public static readonly List<string> logged = new();

    public static void LogEvent(string eventName, params object[] values)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        try
        {
            if (logged.Count >= KeepCount) logged.RemoveAt(0);
            logged.Add(eventName);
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
