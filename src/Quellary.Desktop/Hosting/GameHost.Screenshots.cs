using Raylib_cs;

namespace Quellary.Desktop.Hosting;

public sealed partial class GameHost
{
    private void RequestScreenshot(string path) => _pendingScreenshots.Add(path);

    /// <summary>Reads the finished frame before it is swapped away and writes every requested PNG.</summary>
    private void CaptureScreenshots()
    {
        if (_pendingScreenshots.Count == 0)
        {
            return;
        }
        // 2D drawing is batched until the end of the frame: flush it so the picture includes the UI.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pendingScreenshots)
            {
                try
                {
                    EnsureDirectoryFor(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    _log.Error($"Screenshot '{path}' could not be written: {ex.Message}");
                    continue;
                }
                if (Raylib.ExportImage(image, path))
                {
                    _log.Info($"Screenshot saved: {path}");
                }
                else
                {
                    _log.Error($"Screenshot '{path}' could not be written.");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _pendingScreenshots.Clear();
        }
    }

    private void SkipScreenshots()
    {
        foreach (var path in _pendingScreenshots)
        {
            _log.Info($"Screenshot skipped in a headless run: {path}");
        }
        _pendingScreenshots.Clear();
    }

    /// <summary>The first free screenshot-NNN.png in the data directory (or the working directory).</summary>
    private string NextScreenshotPath()
    {
        var folder = _dataDirectory ?? Directory.GetCurrentDirectory();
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
