using Raylib_cs;

namespace KORVEN.Desktop.Platform;

/// <summary>Writes what is on the back buffer now (call before the frame is shown) to a PNG.</summary>
public static class Screenshot
{
    public static void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // TakeScreenshot would drop the folder from the path: read the pixels and export them ourselves
        // 2D drawing waits in raylib's batch until the frame ends: flush it so the picture has the UI
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException("raylib could not export the image (is the folder writable?)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
