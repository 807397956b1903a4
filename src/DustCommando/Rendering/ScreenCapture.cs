using Raylib_cs;

namespace DustCommando.App.Rendering;

/// <summary>Writes what has been drawn this frame (before it is presented) to a PNG file.</summary>
internal static class ScreenCapture
{
    /// <summary>Saves the frame being drawn; returns an error text, or null when it was written.</summary>
    public static string? Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path) ? null : "the image could not be written";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A file name for a screenshot taken now, unique to the millisecond.</summary>
    public static string NameFor(DateTime now) => $"screenshot-{now:yyyyMMdd-HHmmss-fff}.png";
}
