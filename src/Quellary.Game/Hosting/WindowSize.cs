using System.Globalization;

namespace Quellary.Game.Hosting;

/// <summary>A window's width and height in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Smallest = 320;
    public const int Largest = 7680;

    /// <summary>The size the UI is laid out at.</summary>
    public static WindowSize Reference => new(1280, 720);

    /// <summary>Reads "WIDTHxHEIGHT" (an x or X between two whole numbers, each side within the bounds), or null.</summary>
    public static WindowSize? TryParse(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !TryReadSide(parts[0], out var width) || !TryReadSide(parts[1], out var height))
        {
            return null;
        }
        return new WindowSize(width, height);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");

    private static bool TryReadSide(string text, out int side) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side is >= Smallest and <= Largest;
}
