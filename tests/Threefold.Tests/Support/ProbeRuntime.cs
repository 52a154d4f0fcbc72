using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;

namespace Threefold.Tests.Support;

/// <summary>A runtime that draws whatever the test says and remembers what the host told it.</summary>
public sealed class ProbeRuntime(Action<RenderList> fill) : IGameRuntime
{
    public readonly List<PointerEvent> Pointers = new();
    /// <summary>The frame (count of RunFrame calls so far) each pointer event was queued in.</summary>
    public readonly List<int> PointerFrames = new();
    public readonly List<(int Width, int Height)> Sizes = new();
    public readonly List<bool> Focus = new();
    public int Frames;

    public void SetScreenSize(int width, int height) => Sizes.Add((width, height));
    public void QueueNavigation(Threefold.Engine.Input.NavInput input) { }

    public void QueuePointer(PointerEvent e)
    {
        Pointers.Add(e);
        PointerFrames.Add(Frames);
    }
    public void SetFocused(bool focused) => Focus.Add(focused);
    public void RunFrame(double realDeltaSeconds) => Frames++;
    public void FillRenderList(RenderList list) => fill(list);
    public int TargetFrameRate => 60;
    public bool QuitRequested => Quit?.Invoke() ?? false;
    public bool ReadyToShow => Ready?.Invoke() ?? true;
    public Func<bool>? Quit { get; set; }
    /// <summary>Whether the frame just run is fit to be shown; always, unless set.</summary>
    public Func<bool>? Ready { get; set; }
}

internal static class ProbeView
{
    /// <summary>The demo board's camera: straight down, +z up the screen, optionally mirrored so +x is right.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye) Camera(int width, int height, bool mirrored)
    {
        var eye = new Vector3(0f, 7.5f, 0.9f);
        var view = Matrix4x4.CreateLookAt(eye, new Vector3(0f, 0f, 0.9f), Vector3.UnitZ);
        if (mirrored) view *= Matrix4x4.CreateScale(-1f, 1f, 1f);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(35f * MathF.PI / 180f, (float)width / height, 0.5f, 20f);
        return (view, projection, eye);
    }

    public static Vector2 ToPixel(Vector3 world, Matrix4x4 viewProjection, int width, int height)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector2((c.X / c.W * 0.5f + 0.5f) * width, (0.5f - c.Y / c.W * 0.5f) * height);
    }

    /// <summary>A flat square on the board plane, facing up, counter-clockwise seen from above.</summary>
    public static Mesh UpSquare(float half)
    {
        Vector3[] p = [new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)];
        Vector3[] n = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return new Mesh("square", p, n, [0, 1, 2, 0, 2, 3]);
    }
}
