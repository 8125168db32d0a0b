using System.Runtime.InteropServices;
using Eggbloom.Game;
using Raylib_cs;

namespace Eggbloom.Desktop;

/// <summary>
/// Gives the window the game's icon at the small sizes a title bar and task switcher use. Painting
/// them takes a few tens of milliseconds, so it runs on a worker thread while the window opens.
/// </summary>
internal static class WindowIcon
{
    public static Task<Platform.Picture[]> PaintAsync() =>
        Task.Run(() => AppIcon.WindowSizes.Select(AppIcon.Paint).ToArray());

    /// <summary>Sets the painted icons on the window (the main thread, after the window is open).</summary>
    public static unsafe void Set(Platform.Picture[] pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var handles = new GCHandle[pictures.Length];
        var images = stackalloc Image[pictures.Length];
        try
        {
            for (var i = 0; i < pictures.Length; i++)
            {
                handles[i] = GCHandle.Alloc(pictures[i].Pixels, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window system copies the pixels during the call.
            Raylib.SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var h in handles)
            {
                if (h.IsAllocated)
                {
                    h.Free();
                }
            }
        }
    }
}
