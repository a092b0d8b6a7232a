using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>A camera's view drawn into an off-screen target of the window's pixel size (24-bit depth) and read back as RGB.</summary>
public sealed class ScreenCapture : IScreenCapture
{
    private readonly Runtime runtime;
    private readonly WorldRenderer world;

    public ScreenCapture(Runtime runtime, WorldRenderer world)
    {
        this.runtime = runtime;
        this.world = world;
    }

    public Picture? Render(CameraView camera)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0 || !Raylib.IsWindowReady()) return null;
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            world.Draw(runtime, w, h, camera);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image); // render targets are stored bottom row first
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                var rgb = new byte[w * h * 3];
                unsafe { new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb); }
                return new Picture(w, h, rgb);
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
