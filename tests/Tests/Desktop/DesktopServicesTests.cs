using TinyDiner.Desktop;
using Xunit;

namespace TinyDiner.Tests.Desktop;

public class DesktopServicesTests
{
    [Fact]
    public void Pictures_go_to_the_pictures_folder_named_by_the_desktop_never_the_working_folder()
    {
        using var dir = new TempDir();
        var config = Path.Combine(dir.Path, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var env = new Dictionary<string, string> { ["HOME"] = "/home/ana", ["XDG_CONFIG_HOME"] = config };
        Assert.Equal("/home/ana/Bilder/Tiny Diner", PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));
        env["XDG_PICTURES_DIR"] = "/data/pics";
        Assert.Equal("/data/pics/Tiny Diner", PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));
        env.Remove("XDG_PICTURES_DIR");
        env["XDG_CONFIG_HOME"] = Path.Combine(dir.Path, "none");
        Assert.Equal("/home/ana/Pictures/Tiny Diner", PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));

        var now = new DateTime(2026, 12, 23, 21, 5, 9);
        var first = PicturesFolder.NewFile(dir.Path, now);
        Assert.Equal("tinydiner-20261223-210509.png", Path.GetFileName(first));
        File.WriteAllText(first, "");
        Assert.Equal("tinydiner-20261223-210509-2.png", Path.GetFileName(PicturesFolder.NewFile(dir.Path, now)));
    }

    [Fact]
    public void Memory_is_read_from_meminfo_and_an_unreadable_one_falls_back()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var file = Path.Combine(dir.Path, "meminfo");
        File.WriteAllText(file, "MemTotal:        4030464 kB\nMemFree:          123456 kB\n");
        Assert.Equal(3936, SystemInfo.ReadMemoryMegabytes(file));
        File.WriteAllText(file, "garbage\n");
        Assert.True(SystemInfo.ReadMemoryMegabytes(file) > 0);
    }
}
