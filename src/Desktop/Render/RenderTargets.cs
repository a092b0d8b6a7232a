using Raylib_cs;

namespace TinyDiner.Desktop;

/// <summary>Frame buffers with a colour and a depth texture, as the still picture and the pose atlas draw into.</summary>
internal static class RenderTargets
{
    /// <summary>The window library's name for its 32-bit depth texture.</summary>
    public const PixelFormat DepthFormat = (PixelFormat)19;

    public static RenderTexture2D Wrap(uint fbo, uint colour, uint depth, int w, int h) => new()
    {
        Id = fbo,
        Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = DepthFormat },
    };

    /// <summary>Attaches a new RGBA colour texture and a new depth texture of w x h to fbo.</summary>
    public static unsafe RenderTexture2D ColourAndDepth(uint fbo, int w, int h)
    {
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        return Wrap(fbo, colour, depth, w, h);
    }
}
