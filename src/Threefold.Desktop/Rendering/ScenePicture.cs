using System.Runtime.InteropServices;
using Raylib_cs;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// The last 3D picture as it was drawn into the window (edges smoothed, before the interface), kept offscreen so a
/// frame whose 3D part is unchanged copies it back instead of drawing the 3D pass again.
/// </summary>
public sealed partial class ScenePicture : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D _target;
    private int _width, _height;

    /// <summary>Whether the picture kept is the window's 3D part at the size given.</summary>
    public bool Holds(int width, int height) => _target.Id != 0 && Valid && width == _width && height == _height;

    /// <summary>Set by a capture, cleared by <see cref="Forget"/>.</summary>
    public bool Valid { get; private set; }

    public void Forget() => Valid = false;

    /// <summary>Copies what the window holds now (the 3D pass, before the interface) into the kept picture.</summary>
    public void Capture(int width, int height)
    {
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            _width = width;
            _height = height;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _target.Id);
        Blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        Valid = true;
    }

    /// <summary>Copies the kept picture into the window, in place of a 3D pass.</summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The binding's own declaration takes no arguments; raylib's takes the two rectangles and the buffers.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Valid = false;
    }
}
