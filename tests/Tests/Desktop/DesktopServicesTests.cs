/*
 * Covers three services the desktop host takes from the system: where pictures are saved, how much
 * memory there is, and switching to fullscreen. The first two run on a temporary folder, with a
 * dictionary in place of the environment and a written file in place of meminfo. Fullscreen is
 * driven through a fake window that records what is asked of it, so no display is needed. That
 * test relies on Update being called once per frame, since the outcome of a switch is checked only
 * some frames later.
 */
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
        // The $HOME in this file has to be expanded from the supplied lookup, giving
        // /home/ana/Bilder, and the desktop line before it must be passed over.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var env = new Dictionary<string, string> { ["HOME"] = "/home/ana", ["XDG_CONFIG_HOME"] = config };
        Assert.Equal("/home/ana/Bilder/Tiny Diner", PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));
        // The variable is set while the file still names Bilder, which shows that the environment
        // wins over the file.
        env["XDG_PICTURES_DIR"] = "/data/pics";
        Assert.Equal("/data/pics/Tiny Diner", PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));
        env.Remove("XDG_PICTURES_DIR");
        // With neither the variable nor a readable file, the result falls back to Pictures under
        // HOME.
        env["XDG_CONFIG_HOME"] = Path.Combine(dir.Path, "none");
        Assert.Equal("/home/ana/Pictures/Tiny Diner", PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));

        var now = new DateTime(2026, 12, 23, 21, 5, 9);
        var first = PicturesFolder.NewFile(dir.Path, now);
        Assert.Equal("tinydiner-20261223-210509.png", Path.GetFileName(first));
        // The file has to exist before the second call, since a name is numbered only when it is
        // taken; the same second then yields "-2".
        File.WriteAllText(first, "");
        Assert.Equal("tinydiner-20261223-210509-2.png", Path.GetFileName(PicturesFolder.NewFile(dir.Path, now)));
    }

    [Fact]
    public void Memory_is_read_from_meminfo_and_an_unreadable_one_falls_back()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var file = Path.Combine(dir.Path, "meminfo");
        // The figure is in kB: 4030464 / 1024 = 3936 MB.
        File.WriteAllText(file, "MemTotal:        4030464 kB\nMemFree:          123456 kB\n");
        Assert.Equal(3936, SystemInfo.ReadMemoryMegabytes(file));
        File.WriteAllText(file, "garbage\n");
        Assert.True(SystemInfo.ReadMemoryMegabytes(file) > 0);
    }

    /// <summary>A window on a 1280x1024 monitor; with no window manager the borderless request changes nothing.</summary>
    private sealed class FakeWindow : IWindowOps
    {
        public bool HasWindowManager;
        public (int width, int height) Size { get; set; } = (375, 667);
        public (int x, int y) Position { get; set; } = (40, 30);
        public (int width, int height) Monitor => (1280, 1024);
        public bool Borderless { get; private set; }
        public bool Undecorated;
        private (int, int) before;

        public void ToggleBorderless()
        {
            // The flag flips even without a window manager while the size stays put. That mismatch
            // is what WindowFullscreen has to notice.
            Borderless = !Borderless;
            if (!HasWindowManager) return;
            if (Borderless) { before = Size; Size = Monitor; }
            else Size = before;
        }

        public void SetUndecorated(bool on) => Undecorated = on;

        public void Place(int x, int y, int width, int height)
        {
            Position = (x, y);
            Size = (width, height);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fullscreen_takes_the_monitor_with_or_without_a_window_manager_and_gives_the_window_back(bool windowManager)
    {
        var window = new FakeWindow { HasWindowManager = windowManager };
        var lines = new List<string>();
        var full = new WindowFullscreen(window, lines.Add);
        var settings = new WindowSettings(full, () => window.Place(0, 0, 375, 667));

        settings.Fullscreen = true;
        // The window is judged only after this many updates, so the by-hand fallback cannot be
        // expected any sooner.
        for (int i = 0; i < WindowFullscreen.CheckAfterFrames; i++) full.Update();
        Assert.True(settings.Fullscreen);
        Assert.Equal((1280, 1024), window.Size);
        Assert.Equal(!windowManager, full.ByHand);
        Assert.Equal(!windowManager, window.Undecorated);
        Assert.Equal(windowManager ? 0 : 1, lines.Count);
        full.Update();
        Assert.Equal(windowManager ? 0 : 1, lines.Count); // checked once

        settings.Fullscreen = false;
        Assert.False(settings.Fullscreen);
        Assert.Equal((375, 667), window.Size);
        Assert.False(window.Borderless);
        Assert.False(window.Undecorated);
        // Only the by-hand route moves the window through Place, so only there does the old
        // position have to be put back.
        if (!windowManager) Assert.Equal((40, 30), window.Position);

        // on and straight off again, before the check: nothing is done by hand later
        settings.Fullscreen = true;
        settings.Fullscreen = false;
        for (int i = 0; i < 5; i++) full.Update();
        Assert.False(full.ByHand);
        Assert.Equal((375, 667), window.Size);
    }
}
