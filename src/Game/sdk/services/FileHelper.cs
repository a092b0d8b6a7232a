using System.Text;
using NivraSdk.Notify;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>Text files in the persistent data folder. Failures are logged, never thrown.</summary>
public static class FileHelper
{
    public const string DiskFullText = "Disk full. Please check!";
    /// <summary>The toast of a save that failed for another reason (a read-only or broken data folder).</summary>
    public const string SaveFailedText = "Progress not saved. Please check!";
    /// <summary>Seconds of the game's unscaled clock between two save-failure toasts.</summary>
    public const double ToastSpacing = 10.0;

    private sealed class WriteState
    {
        // files whose last write failed: the failure is logged once until a write succeeds again
        public readonly HashSet<string> failing = new();
        // the files written so far, by name: their paths are made once
        public readonly Dictionary<string, AtomicFile.Rewritten> files = new(StringComparer.Ordinal);
        public float toastTime = float.NegativeInfinity;
    }

    private static readonly RuntimeLocal<WriteState> writes = new(static () => new WriteState());

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The data folder joined with the file name.</summary>
    public static string GetPath(string fileName)
    {
        var folder = Runtime.Current?.DataPath ?? TinyDiner.GameApp.Data.Resolve();
        return Path.Combine(folder, fileName);
    }

    /// <summary>
    /// The whole text of the file, or null on any failure (a missing file included, which is told
    /// only at debug level; any other failure is a warning). Only a regular file of at most
    /// <see cref="SafeFile.MaxReadBytes"/> is read.
    /// </summary>
    public static string LoadTextFromFile(string fileName)
    {
        NivraDebug.Log("Load Text File From : " + fileName);
        var path = GetPath(fileName);
        try
        {
            var bytes = SafeFile.ReadRegular(path, out var problem);
            if (bytes == null)
            {
                // a missing file is a first start: told only at debug level
                if (problem == null) NivraDebug.LogDetail("Error when read text file from " + path + " with exception : no such file");
                else NivraDebug.LogWarning("Error when read text file from " + path + " with exception : " + problem);
                return null;
            }
            return new UTF8Encoding(false, false).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception e)
        {
            NivraDebug.LogWarning("Error when read text file from " + path + " with exception : " + TinyDiner.Engine.Log.Bounded(e.Message));
            return null;
        }
    }

    /// <summary>
    /// Replaces the file with the text (UTF-8, no byte-order mark) through a temporary file and a
    /// rename, so the previous file survives a failed write. Answers false on failure; a full
    /// disk also shows a toast.
    /// </summary>
    public static bool WriteTextToFile(string fileName, string text) => WriteBytesToFile(fileName, Utf8NoBom.GetBytes(text ?? ""));

    /// <summary>As <see cref="WriteTextToFile"/>, for a text already in UTF-8.</summary>
    public static bool WriteBytesToFile(string fileName, ReadOnlySpan<byte> utf8)
    {
        var state = writes.Value;
        if (!state.files.TryGetValue(fileName, out var file)) state.files[fileName] = file = new AtomicFile.Rewritten(GetPath(fileName));
        var path = file.Path;
        try
        {
            file.Write(utf8);
            if (state.failing.Count > 0 && state.failing.Remove(path)) NivraDebug.Log("Written again: " + path);
            return true;
        }
        catch (Exception e)
        {
            if (state.failing.Add(path)) NivraDebug.LogError("Error when write text file to " + path + " with exception : " + TinyDiner.Engine.Log.Bounded(e.Message));
            ShowWriteFailure(e);
            return false;
        }
    }

    /// <summary>True while the last write of the file failed.</summary>
    public static bool IsFailing(string fileName) => writes.Value.failing.Contains(GetPath(fileName));

    /// <summary>
    /// Tells the player that progress was not saved: the disk-full toast when the disk is full,
    /// else the save-failed toast; at most one every <see cref="ToastSpacing"/> seconds.
    /// </summary>
    public static void ShowWriteFailure(Exception error)
    {
        var state = writes.Value;
        float now = Runtime.Current?.Time.UnscaledTime ?? 0f;
        if (now - state.toastTime < ToastSpacing) return;
        state.toastTime = now;
        bool full = error != null && (AtomicFile.IsDiskFull(error) || (error.Message ?? "").ToLowerInvariant().Contains("disk full"));
        NivraNotifyController.Instance?.AddNotify(full ? DiskFullText : SaveFailedText, NivraNotifyController.TypeNotify.Error);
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

    /// <summary>True when anything (a file, a folder, a pipe, a link) stands at the file's path.</summary>
    public static bool IsPresent(string fileName) => SafeFile.IsPresent(GetPath(fileName));

    /// <summary>
    /// Renames an unreadable file beside itself with a time stamp (never deletes it). Answers the
    /// new path, or null when there was nothing to move or the rename failed.
    /// </summary>
    public static string MoveAside(string fileName)
    {
        var path = GetPath(fileName);
        try
        {
            if (!SafeFile.IsPresent(path)) return null;
            var now = (Runtime.Current?.Clock ?? new SystemClock()).Now;
            var aside = AtomicFile.MoveAside(path, now);
            NivraDebug.LogWarning("Unreadable file " + path + " kept as " + aside);
            return aside;
        }
        catch (Exception e)
        {
            NivraDebug.LogError("Could not move aside " + path + " : " + TinyDiner.Engine.Log.Bounded(e.Message));
            return null;
        }
    }
}
