using System.Runtime.InteropServices;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// Copies pixels between framebuffers without drawing: no shader, no blending, one pass over the
/// pixels. Under a software rasteriser this is far cheaper than a textured full-view quad.
/// </summary>
internal static partial class FramebufferCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int Nearest = 0x2600;

    /// <summary>The colour bit of a copy mask.</summary>
    public const uint Color = 0x4000;

    /// <summary>The depth bit of a copy mask.</summary>
    public const uint Depth = 0x100;

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, int filter);

    /// <summary>
    /// Copies a width × height block from framebuffer <paramref name="from"/> (at 0, 0) to
    /// <paramref name="to"/> at (x, y), GL's bottom-left origin; 0 is the window. Leaves
    /// <paramref name="to"/> bound, and the library's pending drawing is flushed first.
    /// </summary>
    public static void Copy(uint from, uint to, int x, int y, int width, int height, uint mask)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        GlBlitFramebuffer(0, 0, width, height, x, y, x + width, y + height, mask, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, to);
    }
}
