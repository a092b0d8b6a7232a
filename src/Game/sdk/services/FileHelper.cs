using System.Text;
using NivraSdk.Notify;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>Text files in the persistent data folder. Failures are logged, never thrown.</summary>
public static class FileHelper
{
    public const string DiskFullText = "Disk full. Please check!";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The data folder joined with the file name.</summary>
    public static string GetPath(string fileName)
    {
        var folder = Runtime.Current?.DataPath ?? TinyDiner.GameApp.Data.Resolve();
        return Path.Combine(folder, fileName);
    }

    /// <summary>The whole text of the file, or null on any failure (a missing file included).</summary>
    public static string LoadTextFromFile(string fileName)
    {
        NivraDebug.Log("Load Text File From : " + fileName);
        var path = GetPath(fileName);
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e)
        {
            NivraDebug.Log("Error when read text file from " + path + " with exception : " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Replaces the file with the text (UTF-8, no byte-order mark) through a temporary file and a
    /// rename, so the previous file survives a failed write. Answers false on failure; a full
    /// disk also shows a toast.
    /// </summary>
    public static bool WriteTextToFile(string fileName, string text)
    {
        var path = GetPath(fileName);
        try
        {
            AtomicFile.WriteAllBytes(path, Utf8NoBom.GetBytes(text ?? ""));
            return true;
        }
        catch (Exception e)
        {
            NivraDebug.LogError("Error when write text file to " + path + " with exception : " + e.Message);
            ShowErrorDiskFull(e);
            return false;
        }
    }

    /// <summary>Shows the disk-full toast when the failure's message says so.</summary>
    public static void ShowErrorDiskFull(string message)
    {
        if (message != null && message.ToLowerInvariant().Contains("disk full")) ShowDiskFullToast();
    }

    /// <summary>Shows the disk-full toast when the failure is a full disk or quota (by error code or message).</summary>
    public static void ShowErrorDiskFull(Exception error)
    {
        if (error != null && AtomicFile.IsDiskFull(error)) ShowDiskFullToast();
        else ShowErrorDiskFull(error?.Message);
    }

    private static void ShowDiskFullToast() =>
        NivraNotifyController.Instance?.AddNotify(DiskFullText, NivraNotifyController.TypeNotify.Error);

    public static bool CheckFileExists(string fileName) => File.Exists(GetPath(fileName));

    /// <summary>
    /// Renames an unreadable file beside itself with a time stamp (never deletes it). Answers the
    /// new path, or null when there was nothing to move or the rename failed.
    /// </summary>
    public static string MoveAside(string fileName)
    {
        var path = GetPath(fileName);
        try
        {
            if (!File.Exists(path)) return null;
            var now = (Runtime.Current?.Clock ?? new SystemClock()).Now;
            var aside = AtomicFile.MoveAside(path, now);
            NivraDebug.LogWarning("Unreadable file " + path + " kept as " + aside);
            return aside;
        }
        catch (Exception e)
        {
            NivraDebug.LogError("Could not move aside " + path + " : " + e.Message);
            return null;
        }
    }
}
