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
            // A soak presses whatever is on screen: its store links are recorded, never opened in a browser.
            using var headless = options.Soak ? new GameHost(options) : new GameHost(options, log => new DesktopApplication(log, windowed: false));
            return RunHost(headless, options);
        }
        // Raylib's window code crashes the process without a working display, so check first.
        if (DisplayCheck.Problem() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 1;
        }
        using var host = new WindowedGameHost(options);
        return RunHost(host, options);
    }

    private static int RunHost(GameHost host, LaunchOptions options) => options.Soak ? new SoakRun(host).Run(Console.Out) : host.Run();
}
