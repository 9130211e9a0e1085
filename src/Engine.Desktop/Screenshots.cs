using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Saves what the window shows as a PNG; call after drawing, before the buffers swap.</summary>
internal static class Screenshots
{
    public static bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) Log.Machine(LogLevel.Info, $"screenshot saved to {Path.GetFullPath(path)}");
            else Log.Machine(LogLevel.Error, $"screenshot could not be written to {path}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Machine(LogLevel.Error, $"screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>A fresh file name in a folder, by local time.</summary>
    public static string NextIn(string folder) =>
        Path.Combine(folder, $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png");
}
