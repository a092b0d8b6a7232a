using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>The look gallery in the window (--gallery): drawn instead of the game; Left and Right change the group.</summary>
public sealed class GalleryView : IFrameObserver
{
    public GalleryView(string group) => Group = group;

    public string Group { get; private set; }

    /// <summary>Models the page draws (for the benchmark).</summary>
    public int ModelCount => LookGallery.ModelCount(Group);

    public void BeforeFrame(Runtime runtime)
    {
        int step = Raylib.IsKeyPressed(KeyboardKey.Right) ? 1 : Raylib.IsKeyPressed(KeyboardKey.Left) ? -1 : 0;
        if (step == 0) return;
        var groups = LookGallery.Groups;
        int i = Array.IndexOf(groups, Group);
        Group = groups[(i + step + groups.Length) % groups.Length];
    }

    public void Draw(WorldRenderer world, int width, int height) =>
        LookGallery.Draw(world, Group, width, height, (float)Raylib.GetTime());
}
