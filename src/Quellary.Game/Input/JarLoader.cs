using Quellary.Game.Flow;

namespace Quellary.Game.Input;

/// <summary>The phone host's hooks for toasts, haptics and device facts; on the desktop toasts show in the game's own toast line and haptics do nothing.</summary>
public static class JarLoader
{
    /// <summary>Dots per inch assumed before any screen has been measured.</summary>
    public const int DefaultDensity = 96;

    /// <summary>Raised for each toast asked for, so diagnostics and tests can hear it.</summary>
    public static event Action<string>? ToastRequested;

    public static void DisplayToastMessage(string inString)
    {
        ToastRequested?.Invoke(inString);
        ToastOverlay.Instance?.Show(inString);
    }

    public static void CancelToastMessage() => ToastOverlay.Instance?.Cancel();

    public static void DoHapticFeedback(int type)
    {
        // Desktops have nothing to vibrate.
    }

    /// <summary>The screen's dots per inch, rounded to the nearest whole number.</summary>
    public static int GetDensity()
    {
        var dpi = InputManager.Instance?.ScreenDpi ?? DefaultDensity;
        return float.IsFinite(dpi) && dpi > 0f ? (int)MathF.Round(dpi) : DefaultDensity;
    }

    public static long GetAppInstallTimestamp() => -1;

    public static string GetSelfPackageName() => "";

    public static string GetPackageList(string searchString) => "";
}
