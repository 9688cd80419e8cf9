using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fernhollow.Engine.Graphics;

/// <summary>
/// An off-screen picture the size of the window with its own depth (a colour texture and a depth buffer, in the
/// same formats for every layer, so one layer copies into another as a plain copy of memory), and the copies
/// between layers and onto the window. Made and freed only while the graphics context is open.
/// </summary>
internal sealed partial class FrameLayer : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint BothFramebuffers = 0x8D40;
    private const int ColourBits = 0x4000;
    private const int DepthBits = 0x0100;

    private RenderTexture2D target;
    private (int Width, int Height) refused = (-1, -1);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsReady => target.Id != 0;

    /// <summary>
    /// Makes the layer <paramref name="width"/> × <paramref name="height"/> (again only when its size changed);
    /// false when the GL cannot make one.
    /// </summary>
    public bool EnsureSize(int width, int height)
    {
        if (IsReady && Width == width && Height == height)
        {
            return true;
        }

        Release();
        if (width <= 0 || height <= 0 || !GpuResources.IsOpen || refused == (width, height))
        {
            return false;
        }

        target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            // Not asked again at this size: the frame is drawn straight onto the window instead.
            Release();
            refused = (width, height);
            return false;
        }

        Width = width;
        Height = height;
        return true;
    }

    public void Begin() => Raylib.BeginTextureMode(target);

    public static void End() => Raylib.EndTextureMode();

    /// <summary>Copies the rows from <paramref name="fromRow"/> up (the GL's rows count from the bottom), colour and depth.</summary>
    public void CopyTo(FrameLayer other, int fromRow) => Blit(target.Id, other.target.Id, fromRow, ColourBits | DepthBits);

    /// <summary>Copies the colour of the rows from <paramref name="fromRow"/> up onto the window.</summary>
    public void CopyToWindow(int fromRow) => Blit(target.Id, 0, fromRow, ColourBits);

    public void Dispose() => Release();

    private void Blit(uint from, uint to, int fromRow, int what)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        try
        {
            int row = Math.Clamp(fromRow, 0, Height);

            // The drawing library hands its arguments to the GL as they are: corners, not sizes.
            BlitFramebuffer(0, row, Width, Height, 0, row, Width, Height, what);
        }
        finally
        {
            Rlgl.BindFramebuffer(BothFramebuffers, 0);
        }
    }

    private void Release()
    {
        if (target.Id != 0 && GpuResources.IsOpen)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = default;
        Width = 0;
        Height = 0;
    }

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int x0, int y0, int x1, int y1, int toX0, int toY0, int toX1, int toY1, int bufferMask);
}
