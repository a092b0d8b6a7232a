using NivraSdk;

namespace TinyDiner;

/// <summary>Reading and writing one map's save, the scene name + ".rest".</summary>
public static class MapSaveFile
{
    public const string Extension = ".rest";

    public static string FileName(string sceneName) => sceneName + Extension;

    /// <summary>
    /// The map's save, or null when it is missing or empty (the map starts fresh). A file that
    /// is not a map save is moved aside and also answers null.
    /// </summary>
    public static SaveGame Load(string sceneName)
    {
        var fileName = FileName(sceneName);
        var text = FileHelper.LoadTextFromFile(fileName);
        if (string.IsNullOrWhiteSpace(text))
        {
            if (text == null && FileHelper.CheckFileExists(fileName)) FileHelper.MoveAside(fileName);
            return null;
        }
        if (SaveJson.TryReadSaveGame(text, out var save)) return save;
        NivraDebug.LogWarning("Map save " + fileName + " is not readable; the map starts fresh.");
        FileHelper.MoveAside(fileName);
        return null;
    }

    /// <summary>Writes the save to its map's file (its text also goes to the log); false on failure.</summary>
    public static bool Write(SaveGame save)
    {
        if (save == null || string.IsNullOrEmpty(save.mapName)) return false;
        string json;
        try { json = SaveJson.Write(save); }
        catch (Exception e)
        {
            NivraDebug.LogError("Map save " + save.mapName + " not written: " + e.Message);
            return false;
        }
        NivraDebug.Log(json);
        return FileHelper.WriteTextToFile(FileName(save.mapName), json);
    }
}
