using Raylib_cs;

namespace Quellary.Desktop.Hosting;

public sealed partial class WindowedGameHost
{
    /// <summary>Reads the finished frame before it is swapped away and writes every requested PNG.</summary>
    private void CaptureScreenshots()
    {
        if (PendingScreenshots.Count == 0)
        {
            return;
        }
        // 2D drawing is batched until the end of the frame: flush it so the picture includes the UI.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in PendingScreenshots)
            {
                try
                {
                    EnsureDirectoryFor(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    ReportFailedOutput($"Screenshot '{path}' could not be written: {ex.Message}");
                    continue;
                }
                if (Raylib.ExportImage(image, path))
                {
                    Log.Info($"Screenshot saved: {path}");
                }
                else
                {
                    ReportFailedOutput($"Screenshot '{path}' could not be written: {UnwritableReason(path)}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            ClearPendingScreenshots();
        }
    }

    /// <summary>Raylib says only that the export failed; the usual causes, found by asking the file system.</summary>
    private static string UnwritableReason(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (Directory.Exists(path))
        {
            return "a directory of that name is in the way";
        }
        try
        {
            using (File.Create(path + ".probe", 1, FileOptions.DeleteOnClose))
            {
            }
            return "the image encoder refused it";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{directory} cannot be written ({ex.Message})";
        }
    }

    /// <summary>The first free screenshot-NNN.png in the data directory (or the working directory).</summary>
    private string NextScreenshotPath()
    {
        var folder = DataDirectoryPath ?? Directory.GetCurrentDirectory();
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, $"screenshot-{n:D3}.png");
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }
}
