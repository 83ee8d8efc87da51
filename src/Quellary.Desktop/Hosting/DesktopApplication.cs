using System.ComponentModel;
using System.Diagnostics;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Host;
using Quellary.Game.Content;
using Raylib_cs;

namespace Quellary.Desktop.Hosting;

/// <summary>Application services of the desktop: the browser through xdg-open, quitting, the frame-rate cap.</summary>
public sealed class DesktopApplication : IApplicationServices
{
    private const int DesktopFrameRate = 60;
    private readonly Log _log;
    private int _targetFrameRate = -1;
    private bool _borderless;

    public DesktopApplication(Log log, bool windowed)
    {
        _log = log;
        Windowed = windowed;
    }

    /// <summary>With a window the frame-rate cap is passed to Raylib; headless runs ignore it.</summary>
    public bool Windowed { get; }

    public string PackageIdentifier => GamePackage.Identifier;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            ApplyFrameRate();
        }
    }

    public bool KeepScreenAwake { get; set; }

    public bool RunInBackground { get; set; }

    /// <summary>Headless runs keep the wish without a window to apply it to.</summary>
    public bool IsBorderlessFullScreen
    {
        get => Windowed && Raylib.IsWindowReady() ? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : _borderless;
        set
        {
            _borderless = value;
            if (Windowed && Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != value)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    public bool IsQuitRequested { get; private set; }

    public void Quit() => IsQuitRequested = true;

    public bool OpenUrl(string url)
    {
        try
        {
            // An argument list, never a shell line: the address cannot run anything.
            using var process = Process.Start(new ProcessStartInfo("xdg-open") { ArgumentList = { url }, UseShellExecute = false });
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Passes the cap to Raylib; a cap of 0 or less means the desktop's usual 60 frames per second.</summary>
    public void ApplyFrameRate()
    {
        if (Windowed)
        {
            Raylib.SetTargetFPS(_targetFrameRate > 0 ? _targetFrameRate : DesktopFrameRate);
        }
    }
}
