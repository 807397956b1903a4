using System.Numerics;
using DustCommando.Engine;
using Raylib_cs;

namespace DustCommando.App.Ui;

/// <summary>
/// Draws the game's own pointer (<see cref="InputState.Cursor"/>) last in the frame, its hotspot on the
/// pointer, in place of the system's arrow, which it hides. While the cursor is locked (the view is
/// looked with the mouse) nothing is drawn; without a picture of the game's the system's arrow shows.
/// </summary>
internal sealed class CursorPainter : IDisposable
{
    private CursorImage? uploaded;
    private Texture2D texture;

    public unsafe void Paint(InputState input)
    {
        var image = input.Cursor;
        bool ours = image != null && !input.CursorLocked;
        // the system's arrow: back whenever ours is not drawn over a free cursor; a locked one stays hidden
        if (!ours)
        {
            if (!input.CursorLocked && Raylib.IsCursorHidden()) Raylib.ShowCursor();
            return;
        }
        if (!Raylib.IsCursorHidden()) Raylib.HideCursor();
        // a mouse gone out of the window leaves no pointer behind (a scripted pointer is always on the screen)
        if (!Raylib.IsCursorOnScreen() && input.PointerPosition == Raylib.GetMousePosition()) return;
        if (!ReferenceEquals(uploaded, image))
        {
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            fixed (byte* pixels = image!.Pixels)
            {
                var picture = new Raylib_cs.Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(picture);
            }
            uploaded = image;
        }
        var at = input.PointerPosition - input.CursorHotspot;
        Raylib.DrawTexture(texture, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
        uploaded = null;
    }
}
