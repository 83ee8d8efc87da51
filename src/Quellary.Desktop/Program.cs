using Quellary.Desktop.Hosting;
using Quellary.Game.Hosting;

namespace Quellary.Desktop;

/// <summary>The executable: reads the command line and hands over to the game host, headless or in a window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = GameCommandLine.Parse(args);
        if (command.Error is { } error)
        {
            Console.Error.WriteLine($"Quellary: {error} (see --help)");
            return 2;
        }
        if (command.ShowHelp)
        {
            Console.Out.Write(GameCommandLine.HelpText);
            return 0;
        }
        var options = command.Options;
        if (options.Headless)
        {
            using var headless = new GameHost(options, log => new DesktopApplication(log, windowed: false));
            return headless.Run();
        }
        // Raylib's window code crashes the process without a display, so check first.
        if (!HasDisplay())
        {
            Console.Error.WriteLine("no display: run with --headless or under xvfb-run");
            return 1;
        }
        using var host = new WindowedGameHost(options);
        return host.Run();
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
