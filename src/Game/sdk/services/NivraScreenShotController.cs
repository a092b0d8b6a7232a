using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// Pictures of a camera's view, through the host's renderer (none without a window: the
/// request is logged and answers none), and bilinear scaling of pictures. One per scene.
/// </summary>
public sealed class NivraScreenShotController : SingleInstance<NivraScreenShotController>
{
    /// <summary>The camera's view at its pixel size, or none where nothing can be drawn.</summary>
    public Picture TakePicture(CameraView cam)
    {
        if (cam == null) return null;
        var capture = Runtime.Services.Get<IScreenCapture>();
        if (capture == null)
        {
            NivraDebug.LogWarning("No renderer here: no picture of " + cam.SceneObject.Name);
            return null;
        }
        return capture.Render(cam);
    }

    /// <summary>
    /// The block of the camera's view at <paramref name="vStart"/> (pixels from the top left) of
    /// size <paramref name="vSize"/>, both truncated to whole pixels and kept inside the picture;
    /// none when nothing of the block is inside.
    /// </summary>
    public Picture TakePicture(CameraView cam, Vector2 vStart, Vector2 vSize)
    {
        var full = TakePicture(cam);
        return full == null ? null : Crop(full, (int)vStart.X, (int)vStart.Y, (int)vSize.X, (int)vSize.Y);
    }

    public static Picture Crop(Picture source, int x, int y, int width, int height)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(source.Width, x + width), y1 = Math.Min(source.Height, y + height);
        if (x1 <= x0 || y1 <= y0) return null;
        var block = new Picture(x1 - x0, y1 - y0);
        for (int row = 0; row < block.Height; row++)
            Array.Copy(source.Rgb, ((y0 + row) * source.Width + x0) * 3, block.Rgb, row * block.Width * 3, block.Width * 3);
        return block;
    }

    /// <summary>A new picture of the given size, each pixel sampled bilinearly from <paramref name="source"/> (pixel centres aligned).</summary>
    public static Picture ScaleTexture(Picture source, int targetWidth, int targetHeight)
    {
        var result = new Picture(targetWidth, targetHeight);
        float sx = source.Width / (float)targetWidth, sy = source.Height / (float)targetHeight;
        for (int y = 0; y < targetHeight; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0f, source.Height - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, source.Height - 1);
            float ty = fy - y0;
            for (int x = 0; x < targetWidth; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0f, source.Width - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, source.Width - 1);
                float tx = fx - x0;
                var top = Color.Lerp(source.GetPixel(x0, y0), source.GetPixel(x1, y0), tx);
                var bottom = Color.Lerp(source.GetPixel(x0, y1), source.GetPixel(x1, y1), tx);
                result.SetPixel(x, y, Color.Lerp(top, bottom, ty));
            }
        }
        return result;
    }
}
