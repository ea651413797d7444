using System.Runtime.InteropServices;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>Gives the open window the game's icon (<see cref="GameIcon"/>) in the sizes a task bar and a window list pick from.</summary>
internal static class WindowIcon
{
    /// <summary>The sizes handed to the window: the small ones a title bar uses and one large enough for a switcher.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    // Drawing them takes a few hundredths of a second: a start-up has them drawn while the window opens.
    private static readonly Lazy<Task<byte[][]>> Drawn = new(() => Task.Run(() => Sizes.Select(GameIcon.Draw).ToArray()));

    /// <summary>Starts drawing the icons on another thread, for <see cref="Set"/> to take.</summary>
    public static void Prepare() => _ = Drawn.Value;

    public static unsafe void Set()
    {
        var pixels = Drawn.Value.GetAwaiter().GetResult();
        var handles = new GCHandle[Sizes.Length];
        var images = stackalloc Image[Sizes.Length];
        try
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                handles[i] = GCHandle.Alloc(pixels[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window system copies the pixels: they need not outlive the call.
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }
}
