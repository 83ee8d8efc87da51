using Quellary.Desktop.Hosting;
using Quellary.Engine.Host;

namespace Quellary.Desktop;

/// <summary>The executable: reads the command line and hands over to the game host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Quellary: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // Raylib's window code crashes the process without a display, so check first.
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("no display: run with --headless or under xvfb-run");
            return 1;
        }
        using var host = new GameHost(options);
        return host.Run();
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
