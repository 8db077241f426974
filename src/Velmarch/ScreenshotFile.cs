using Raylib_cs;

namespace Velmarch;

/// <summary>
/// Writes the window's picture as a PNG. raylib's own screenshot call drops the folder from its path,
/// so the picture is read back and exported here, through a temporary file beside the target: a
/// failed write never leaves half a PNG where an old one was.
/// </summary>
internal static class ScreenshotFile
{
    /// <summary>Checks the path and creates its folder, before any window opens.</summary>
    public static bool TryPrepare(string path, out string fullPath, out string error)
    {
        fullPath = string.Empty;
        error = string.Empty;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"Cannot write a screenshot to '{path}': {ex.Message}";
            return false;
        }
        if (Directory.Exists(fullPath))
        {
            error = $"Cannot write a screenshot to '{path}': that is a folder.";
            return false;
        }
        if (!string.Equals(Path.GetExtension(fullPath), ".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"Cannot write a screenshot to '{path}': the file name must end in .png.";
            return false;
        }
        var folder = Path.GetDirectoryName(fullPath);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot write a screenshot to '{path}': the folder '{folder}' cannot be created ({ex.Message}).";
            return false;
        }
        return true;
    }

    /// <summary>Reads back what has been drawn this frame (call before EndDrawing) and writes it to <paramref name="fullPath"/>.</summary>
    public static bool TryCapture(string fullPath, out string error)
    {
        error = string.Empty;
        // Everything queued for drawing must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var folder = Path.GetDirectoryName(fullPath) ?? ".";
        // raylib picks the format by extension, so the temporary name ends in .png too.
        var temporary = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(fullPath)}.{Environment.ProcessId}.tmp.png");
        try
        {
            if (!Raylib.ExportImage(image, temporary))
            {
                error = $"Could not write the screenshot '{fullPath}'.";
                return false;
            }
            File.Move(temporary, fullPath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"Could not write the screenshot '{fullPath}': {ex.Message}";
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the report above already said what went wrong.
        }
    }
}
