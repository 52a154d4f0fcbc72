using System.Runtime.InteropServices;
using Raylib_cs;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// A picture of the window kept offscreen: the last 3D pass as it was drawn into the window (edges smoothed, before
/// the interface), so a frame whose 3D part is unchanged copies it back instead of drawing the 3D pass again; or the
/// whole frame last presented, so a frame that changes a little of the interface draws only that part again.
/// </summary>
public sealed partial class FramePicture : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D _target;
    private int _width, _height;

    /// <summary>Whether a picture of the window at this size is kept.</summary>
    public bool Holds(int width, int height) => _target.Id != 0 && Valid && width == _width && height == _height;

    /// <summary>Set by a capture, cleared by <see cref="Forget"/>.</summary>
    public bool Valid { get; private set; }

    public void Forget() => Valid = false;

    /// <summary>Copies what the window holds now into the kept picture.</summary>
    public void Capture(int width, int height) => Capture(width, height, new PixelBox(0, 0, width, height));

    /// <summary>Copies the box of what the window holds now into the kept picture (the rest of it stays as it was).</summary>
    public void Capture(int width, int height, PixelBox box)
    {
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = ColorTarget.Load(width, height);
            _width = width;
            _height = height;
        }
        Rlgl.DrawRenderBatchActive();
        if (!box.IsEmpty) Copy(0, _target.Id, box.X, height - (box.Y + box.Height), box.Width, box.Height);
        Valid = true;
    }

    /// <summary>Copies the kept picture into the window.</summary>
    public void Show() => Show(new PixelBox(0, 0, _width, _height));

    /// <summary>Copies the box of the kept picture into the window.</summary>
    public void Show(PixelBox box)
    {
        Rlgl.DrawRenderBatchActive();
        if (!box.IsEmpty) Copy(_target.Id, 0, box.X, _height - (box.Y + box.Height), box.Width, box.Height);
    }

    /// <summary>Copies the box of another kept picture of the same size into this one.</summary>
    public void CopyFrom(FramePicture other, PixelBox box)
    {
        Rlgl.DrawRenderBatchActive();
        if (!box.IsEmpty) Copy(other._target.Id, _target.Id, box.X, _height - (box.Y + box.Height), box.Width, box.Height);
    }

    /// <summary>What is drawn from here to <see cref="EndDrawing"/> goes into the kept picture, placed as in the window.</summary>
    public void BeginDrawing() => Raylib.BeginTextureMode(_target);

    public void EndDrawing() => Raylib.EndTextureMode();

    /// <summary>
    /// Copies a box of pixels (GL's rows, from the bottom) from one framebuffer to the same place in another; 0 is the
    /// window. Leaves the window bound.
    /// </summary>
    public static void Copy(uint from, uint to, int x, int y, int width, int height)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        Blit(x, y, x + width, y + height, x, y, x + width, y + height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The binding's own declaration takes no arguments; raylib's takes the two boxes (corners) and the buffers.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Valid = false;
    }
}
