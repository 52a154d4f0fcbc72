using Raylib_cs;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// Offscreen pictures that are copied into and drawn flat, never drawn into in depth: a colour texture without the
/// depth buffer raylib's render textures carry (a software driver keeps that buffer in memory too, 4 bytes a pixel).
/// </summary>
internal static unsafe class ColorTarget
{
    /// <summary>A framebuffer of <paramref name="width"/> × <paramref name="height"/> with only a colour texture; raylib's unload frees it.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        // A driver that refuses a framebuffer without depth gets raylib's own.
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}
