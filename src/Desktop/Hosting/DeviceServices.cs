using System.Globalization;
using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>The machine's memory, read from the system.</summary>
public sealed class SystemInfo : IDeviceInfo
{
    public long MemoryMegabytes { get; } = ReadMemoryMegabytes();

    /// <summary>MemTotal of /proc/meminfo on Linux, else what the runtime knows; 0 when neither answers.</summary>
    public static long ReadMemoryMegabytes(string meminfo = "/proc/meminfo")
    {
        try
        {
            if (File.Exists(meminfo))
                foreach (var line in File.ReadLines(meminfo))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb)) return kb / 1024;
                }
        }
        catch (IOException) { /* fall back */ }
        catch (UnauthorizedAccessException) { /* fall back */ }
        return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    }
}

/// <summary>
/// Rumble of the first gamepad. The GLFW build of the window library has no rumble: its call
/// only logs "GamepadSetVibration() not available on target platform" (tried with this
/// version), so pulses stay counted by the game and nothing is sent.
/// </summary>
public sealed class GamepadHaptics : IHapticDevice
{
    private const int Pad = 0;
    /// <summary>Whether the window library can rumble a gamepad on this platform.</summary>
    public static bool LibraryRumbles => false;

    public bool Supported => LibraryRumbles && Raylib.IsGamepadAvailable(Pad);

    public void Pulse(float amplitude, float seconds)
    {
        // a gamepad motor needs more than a phone's actuator to be felt
        float motor = Math.Clamp(amplitude * 5f, 0f, 1f);
        Raylib.SetGamepadVibration(Pad, motor, motor, seconds);
    }
}

/// <summary>Fullscreen (the same switch as F11) and the default window size.</summary>
public sealed class WindowSettings : IWindowSettings
{
    private readonly WindowFullscreen fullscreen;
    private readonly Action resetSize;
    private readonly WindowFrame? frame;

    public WindowSettings(WindowFullscreen fullscreen, Action resetSize, WindowFrame? frame = null)
    {
        this.fullscreen = fullscreen;
        this.resetSize = resetSize;
        this.frame = frame;
    }

    public bool Borderless
    {
        get => frame?.On ?? false;
        set => frame?.SetOn(value);
    }

    public bool Fullscreen
    {
        get => fullscreen.On;
        set => fullscreen.Set(value);
    }

    public void ResetSize()
    {
        Fullscreen = false;
        resetSize();
    }
}

/// <summary>Where screenshots taken with the game's key go: the user's pictures folder, never the working folder.</summary>
public static class PicturesFolder
{
    public const string SubFolder = "Tiny Diner";

    /// <summary>$XDG_PICTURES_DIR, else the pictures entry of ~/.config/user-dirs.dirs, else ~/Pictures; with the game's subfolder.</summary>
    public static string Resolve(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? dir = env("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(dir)) dir = FromUserDirs(home, env("XDG_CONFIG_HOME"));
        if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir)) dir = Path.Combine(home, "Pictures");
        return Path.Combine(dir, SubFolder);
    }

    private static string? FromUserDirs(string home, string? configHome)
    {
        var file = Path.Combine(string.IsNullOrEmpty(configHome) ? Path.Combine(home, ".config") : configHome, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                return value.Replace("$HOME", home, StringComparison.Ordinal);
            }
        }
        catch (IOException) { /* no such entry */ }
        return null;
    }

    /// <summary>A new file name in the folder for a picture taken at <paramref name="now"/>.</summary>
    public static string NewFile(string folder, DateTime now)
    {
        string stem = "tinydiner-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, stem + "-" + i + ".png");
        return path;
    }
}
