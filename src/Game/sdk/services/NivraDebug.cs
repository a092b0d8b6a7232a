#nullable enable
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>The SDK's log facility; writes through the running runtime's log, silent when none runs.</summary>
public static class NivraDebug
{
    /// <summary>Release builds of the SDK stay quiet unless this is set.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Log(string message)
    {
        if (Enabled) Runtime.Current?.Log.Info(message);
    }

    /// <summary>Detail that the default log leaves out (debug level).</summary>
    public static void LogDetail(string message)
    {
        if (Enabled) Runtime.Current?.Log.Debug(message);
    }

    public static void LogWarning(string message)
    {
        if (Enabled) Runtime.Current?.Log.Warn(message);
    }

    public static void LogError(string message)
    {
        if (Enabled) Runtime.Current?.Log.Error(message);
    }
}
