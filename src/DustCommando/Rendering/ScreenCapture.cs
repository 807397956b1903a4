using DustCommando.Engine;
using Raylib_cs;

namespace DustCommando.App.Rendering;

/// <summary>Writes what has been drawn this frame (before it is presented) to a PNG file.</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// Saves the frame being drawn; returns an error text, or null when it was written. The PNG is made in
    /// memory and written through a temporary file and a rename, so nothing at the name (a link, a pipe) is
    /// written through or can block the frame; the folder must exist.
    /// </summary>
    public static unsafe string? Save(string path)
    {
        if (LocalFile.WhyNotOutput(path) is { } why) return why;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) return "the image could not be encoded";
            LocalFile.WriteReplacing(path, new ReadOnlySpan<byte>(png, size));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            if (png != null) Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A file name for a screenshot taken now, unique to the millisecond.</summary>
    public static string NameFor(DateTime now) => $"screenshot-{now:yyyyMMdd-HHmmss-fff}.png";
}
