#nullable enable
using NivraSdk;

namespace TinyDiner;

/// <summary>Reading and writing one map's save, the scene name + ".rest".</summary>
public static class MapSaveFile
{
    public const string Extension = ".rest";

    public static string FileName(string sceneName) => sceneName + Extension;

    /// <summary>
    /// The map's save, or null when it is missing or empty (the map starts fresh). A file that
    /// is not a map save is moved aside and also answers null. With <paramref name="bound"/>
    /// false its values are left for the caller to bring into range (the map does, once an old
    /// save's entries sit at their locations).
    /// </summary>
    public static SaveGame? Load(string sceneName, MapConfig? map = null, bool bound = true)
    {
        var fileName = FileName(sceneName);
        var text = FileHelper.LoadTextFromFile(fileName);
        if (string.IsNullOrWhiteSpace(text))
        {
            // present but unreadable (a folder, a pipe, too large): out of the way of the next save
            if (text == null && FileHelper.IsPresent(fileName)) FileHelper.MoveAside(fileName);
            return null;
        }
        if (SaveJson.TryReadSaveGame(text, out var save))
        {
            if (bound) SaveLimits.Report(fileName, SaveLimits.Clamp(save, map, out int repriced), repriced);
            return save;
        }
        NivraDebug.LogWarning("Map save " + fileName + " is not readable; the map starts fresh.");
        FileHelper.MoveAside(fileName);
        return null;
    }

    /// <summary>Writes the save to its map's file (its text also goes to the log while the game's log is on); false on failure.</summary>
    public static bool Write(SaveGame? save) => Write(save, null, out _);

    /// <summary>
    /// Writes the save through <paramref name="text"/>'s buffers; with <paramref name="onlyChanged"/>
    /// not when its text is the one <paramref name="text"/> kept as the file's. False on failure.
    /// </summary>
    public static bool Write(SaveGame save, SaveJson.Text text, bool onlyChanged)
    {
        if (save == null || string.IsNullOrEmpty(save.mapName)) return false;
        ReadOnlySpan<byte> json;
        try { json = text.Write(save); }
        catch (Exception e)
        {
            NivraDebug.LogError("Map save " + save.mapName + " not written: " + e.Message);
            return false;
        }
        if (onlyChanged && text.IsKept(json)) return true;
        if (GameConfig.isEnableLog) DebugCustom.Log(System.Text.Encoding.UTF8.GetString(json));
        if (!FileHelper.WriteBytesToFile(text.FileOf(save.mapName), json)) return false;
        text.Keep(json);
        return true;
    }

    /// <summary>
    /// Writes the save unless its text equals <paramref name="previous"/> (what the file already
    /// holds); <paramref name="written"/> is then the file's text. False on failure.
    /// </summary>
    public static bool Write(SaveGame? save, string? previous, out string? written)
    {
        written = previous;
        if (save == null || string.IsNullOrEmpty(save.mapName)) return false;
        string json;
        try { json = SaveJson.Write(save); }
        catch (Exception e)
        {
            NivraDebug.LogError("Map save " + save.mapName + " not written: " + e.Message);
            return false;
        }
        if (json == previous) return true;
        DebugCustom.Log(json);
        if (!FileHelper.WriteTextToFile(FileName(save.mapName), json)) return false;
        written = json;
        return true;
    }
}
