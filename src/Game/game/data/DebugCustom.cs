#nullable enable
using NivraSdk;

namespace TinyDiner;

/// <summary>
/// The game's own chatter (whole save texts and the like): written to the log only while
/// <see cref="GameConfig.isEnableLog"/> is set, which it is not at start.
/// </summary>
public static class DebugCustom
{
    public static void Log(string message)
    {
        if (GameConfig.isEnableLog) NivraDebug.Log(message);
    }

    public static void LogWarning(string message)
    {
        if (GameConfig.isEnableLog) NivraDebug.LogWarning(message);
    }

    public static void LogError(string message)
    {
        if (GameConfig.isEnableLog) NivraDebug.LogError(message);
    }
}
