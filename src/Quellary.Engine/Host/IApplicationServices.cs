namespace Quellary.Engine.Host;

/// <summary>What the program's host offers the game: quitting, opening addresses, frame-rate and sleep settings.</summary>
public interface IApplicationServices
{
    /// <summary>The application's package identifier, used in store addresses.</summary>
    string PackageIdentifier { get; }

    int TargetFrameRate { get; set; }

    bool KeepScreenAwake { get; set; }

    bool RunInBackground { get; set; }

    /// <summary>The window covers the screen without borders (true) or is an ordinary window (false).</summary>
    bool IsBorderlessFullScreen { get; set; }

    bool IsQuitRequested { get; }

    /// <summary>Asks the program to end after the current frame.</summary>
    void Quit();

    /// <summary>Opens an address in the system's browser; returns false when that failed.</summary>
    bool OpenUrl(string url);
}
