namespace TinyDiner.Engine;

/// <summary>
/// One running copy of the game per data folder: an exclusive lock on a file in the folder,
/// held until disposed (or until the process ends, however it ends).
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "lock";

    private FileStream? stream;

    private FolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="inUse"/> set when another copy holds it;
    /// null without it when the lock file cannot be made (a read-only folder: nothing can be
    /// written there anyway, so the caller goes on without the lock).
    /// </summary>
    public static FolderLock? TryTake(string folder, out bool inUse, out string? problem)
    {
        inUse = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive advisory lock on Unix and a share lock on Windows
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException) { /* a full disk: the lock holds without the process id */ }
            return new FolderLock(fs);
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            inUse = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // EWOULDBLOCK from the lock (Unix) or ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION (Windows)
    private static bool IsSharingViolation(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return code is 11 or 35 or 32 or 33 || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);
    }

    public void Dispose()
    {
        try { stream?.Dispose(); } catch (IOException) { /* released with the handle */ }
        stream = null;
    }
}
