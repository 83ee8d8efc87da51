namespace Quellary.Engine.Host;

/// <summary>Application services for headless runs and tests: nothing is opened, requests are recorded.</summary>
public sealed class HeadlessApplication : IApplicationServices
{
    private readonly List<string> _openedUrls = [];

    /// <summary>The identifier the game gives itself; empty unless the host sets it.</summary>
    public string PackageIdentifier { get; init; } = "";

    public int TargetFrameRate { get; set; }

    public bool KeepScreenAwake { get; set; }

    public bool RunInBackground { get; set; }

    public bool IsBorderlessFullScreen { get; set; }

    public bool IsQuitRequested { get; private set; }

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public void Quit() => IsQuitRequested = true;

    public bool OpenUrl(string url)
    {
        _openedUrls.Add(url);
        return true;
    }
}
