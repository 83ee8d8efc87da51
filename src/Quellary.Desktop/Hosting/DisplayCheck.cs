using System.Runtime.InteropServices;

namespace Quellary.Desktop.Hosting;

/// <summary>Whether a window can be opened here, asked before Raylib tries: its failed window setup kills the process.</summary>
/// <remarks>Raylib's GLFW is built for X11 only: a Wayland session serves it through XWayland's DISPLAY.</remarks>
public static partial class DisplayCheck
{
    private const string Remedy = "run under xvfb-run -a, or with --headless";

    /// <summary>Null when an X display answers; otherwise the line that tells the player what is wrong and what to do.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? ""
                : " (WAYLAND_DISPLAY alone is not enough: the window is opened through X11, so XWayland must be running)";
            return $"no display: DISPLAY is not set{wayland}; {Remedy}";
        }
        try
        {
            // The same call GLFW makes, with the same DISPLAY and authority, so the answer is the one it would get.
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"no display: the X display '{display}' cannot be opened (no server answers there, or it refuses this user); {Remedy}";
            }
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X11 client library (libX11.so.6) is missing, so no window can be opened; {Remedy}";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
