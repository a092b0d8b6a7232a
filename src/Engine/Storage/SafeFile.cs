using System.Runtime.InteropServices;

namespace TinyDiner.Engine;

/// <summary>
/// Reading the game's own files defensively: only regular files (a named pipe would block the
/// start, a link to an endless device would fill the memory) and only up to a size cap.
/// </summary>
public static class SafeFile
{
    /// <summary>Largest save or preference file read (no real one comes near it).</summary>
    public const int MaxReadBytes = 4 * 1024 * 1024;

    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>What is at the path, following links (a dangling link is Other: something is there).</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path))
        {
            try { return new FileInfo(path).LinkTarget != null ? Kind.Other : Kind.Missing; }
            catch (IOException) { return Kind.Missing; }
            catch (UnauthorizedAccessException) { return Kind.Missing; }
        }
        return UnixKind(path) ?? Kind.Regular;
    }

    /// <summary>True when anything (file, folder, pipe, link) is at the path.</summary>
    public static bool IsPresent(string path) => KindOf(path) != Kind.Missing;

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; null with the reason
    /// otherwise (a missing file answers null with a null reason).
    /// </summary>
    public static byte[]? ReadRegular(string path, out string? problem, int maxBytes = MaxReadBytes)
    {
        problem = null;
        switch (KindOf(path))
        {
            case Kind.Missing: return null;
            case Kind.Directory: problem = "it is a folder"; return null;
            case Kind.Other: problem = "it is not a regular file"; return null;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(0L, fs.CanSeek ? fs.Length + 1 : maxBytes + 1L))];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n <= 0) break;
                total += n;
            }
            if (total > maxBytes) { problem = $"it is larger than {maxBytes / (1024 * 1024)} MB"; return null; }
            if (total == buffer.Length) return buffer;
            Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // statx has the same layout on every Linux architecture: the file type sits in stx_mode at byte 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    private static bool statxMissing = !OperatingSystem.IsLinux();

    private static Kind? UnixKind(string path)
    {
        if (statxMissing) return null;
        try
        {
            var buffer = new byte[256];
            const int AtFdCwd = -100;
            const uint StatxType = 1;
            if (StatX(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
            int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
            return type switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Directory,
                _ => Kind.Other,
            };
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return null;
        }
    }
}
