using System.Runtime.InteropServices;

namespace TinyDiner.Engine;

/// <summary>Where a product keeps its files; the product (the game) gives its name.</summary>
public sealed class DataFolder
{
    /// <summary>The folder's name under the data home, lower case ("tinydiner").</summary>
    public string FolderName { get; }

    /// <summary>The variable that names the folder outright ("TINYDINER_DATA_DIR").</summary>
    public string EnvironmentVariable { get; }

    /// <param name="product">Letters and digits only; the folder is its lower case, the variable its upper case + "_DATA_DIR".</param>
    public DataFolder(string product)
    {
        if (string.IsNullOrEmpty(product) || !product.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException("A product name of letters and digits is needed.", nameof(product));
        FolderName = product.ToLowerInvariant();
        EnvironmentVariable = product.ToUpperInvariant() + "_DATA_DIR";
    }

    /// <summary>
    /// The command-line folder if given, else $PRODUCT_DATA_DIR, else $XDG_DATA_HOME/product,
    /// else ~/.local/share/product.
    /// </summary>
    public string Resolve(string? commandLineDir = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }
}

/// <summary>File writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    /// <summary>Ending of the temporary files of writes under way (left behind only by a killed process).</summary>
    public const string TempSuffix = ".tmp";

    private static int tmpCounter;

    /// <summary>A test's own choice of temporary file for the writes of its thread; null for the usual.</summary>
    [ThreadStatic] internal static Func<string, string>? TempPathForTest;

    /// <summary>The temporary file of a write to <paramref name="path"/>.</summary>
    private static string TempPathFor(string path) => TempPathForTest?.Invoke(path) ?? UniqueTempPath(path);

    private static string UniqueTempPath(string path) => $"{path}.{Environment.ProcessId}.{Interlocked.Increment(ref tmpCounter)}{TempSuffix}";

    /// <summary>Writes to a temporary file beside the target, flushes it, then renames it over the target.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder");
        // unique per process and write: two copies of the game never share a temporary file
        var tmp = TempPathFor(path);
        try
        {
            // unbuffered: the data goes straight to the file, no buffer is made per write
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(data);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* best effort */ }
            throw;
        }
    }

    /// <summary>
    /// A file written whole again and again (a save) through a temporary file and a rename, as
    /// <see cref="WriteAllBytes"/> does: its paths are made once (its folder too) and on Linux
    /// the write goes straight to the system calls, so a write makes no garbage.
    /// </summary>
    public sealed class Rewritten
    {
        public string Path { get; }
        private readonly string tmp;
        private readonly byte[] pathZ, tmpZ;
        private bool folderMade;

        private readonly string? folder;

        public Rewritten(string path)
        {
            Path = path;
            folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            tmp = UniqueTempPath(path);
            pathZ = Terminated(Path);
            tmpZ = Terminated(tmp);
        }

        private void MakeFolder()
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            folderMade = true;
        }

        private static byte[] Terminated(string s)
        {
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
            System.Text.Encoding.UTF8.GetBytes(s, bytes);
            return bytes;
        }

        /// <summary>Replaces the file with <paramref name="data"/>; throws an <see cref="IOException"/> on failure, the old file kept.</summary>
        public void Write(ReadOnlySpan<byte> data)
        {
            if (!OperatingSystem.IsLinux()) { WriteAllBytes(Path, data); return; }
            string tmp = this.tmp;
            byte[] tmpZ = this.tmpZ;
            if (TempPathForTest is { } chosen) { tmp = chosen(Path); tmpZ = Terminated(tmp); }
            if (!folderMade) MakeFolder();
            int fd = Posix.creat(tmpZ, 0b110_110_110); // rw for all, as the runtime's own files, less the umask
            if (fd < 0 && Marshal.GetLastPInvokeError() == Posix.ENOENT)
            {
                MakeFolder(); // the folder went away since
                fd = Posix.creat(tmpZ, 0b110_110_110);
            }
            if (fd < 0) throw Failure(tmp);
            bool done = false;
            try
            {
                while (!data.IsEmpty)
                {
                    nint n = Posix.write(fd, ref MemoryMarshal.GetReference(data), data.Length);
                    if (n < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == Posix.EINTR) continue;
                        throw Failure(tmp);
                    }
                    data = data.Slice((int)n);
                }
                if (Posix.fsync(fd) != 0) throw Failure(tmp);
                int closed = Posix.close(fd);
                fd = -1;
                if (closed != 0) throw Failure(tmp);
                if (Posix.rename(tmpZ, pathZ) != 0) throw Failure(Path);
                done = true;
            }
            finally
            {
                if (fd >= 0) Posix.close(fd);
                if (!done) Posix.unlink(tmpZ);
            }
        }

        private static IOException Failure(string path)
        {
            int errno = Marshal.GetLastPInvokeError();
            // the error number as the code, as the runtime's own file errors carry it (a full disk is told by it)
            return new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno);
        }
    }

    private static class Posix
    {
        public const int ENOENT = 2, EINTR = 4;
        [DllImport("libc", SetLastError = true)] public static extern int creat(byte[] path, int mode);
        [DllImport("libc", SetLastError = true)] public static extern nint write(int fd, ref byte data, nint count);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int rename(byte[] from, byte[] to);
        [DllImport("libc", SetLastError = true)] public static extern int unlink(byte[] path);
    }

    /// <summary>
    /// Renames an unreadable file (or a folder, pipe or link standing where a file belongs) to
    /// "name.corrupt-yyyyMMddHHmmss" beside it; answers the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        var stamp = now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int i = 1; SafeFile.IsPresent(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>Removes temporary files that killed writes left in <paramref name="folder"/>; answers how many.</summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                try { File.Delete(f); removed++; } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* kept */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* unreadable folder */ }
        return removed;
    }

    /// <summary>True when a file can be created in the folder (it is made when missing); the reason otherwise.</summary>
    public static bool CanWriteIn(string folder, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-probe.{Environment.ProcessId}.{Interlocked.Increment(ref tmpCounter)}{TempSuffix}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>True when the failure is the disk (or quota) being full, judged by the error code.</summary>
    public static bool IsDiskFull(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is IOException io)
            {
                int code = io.HResult & 0xFFFF;
                // ENOSPC (28) and EDQUOT (122) on Unix; ERROR_DISK_FULL (112) and ERROR_HANDLE_DISK_FULL (39) on Windows.
                if (code == 28 || code == 122 || code == 112 || code == 39) return true;
                if (x.Message.Contains("disk full", StringComparison.OrdinalIgnoreCase) ||
                    x.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)) return true;
            }
        }
        return false;
    }
}
