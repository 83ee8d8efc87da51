using System.Numerics;

namespace Quellary.Desktop.Input;

/// <summary>The 1280×720 reference space the UI is laid out in, letterboxed into the window.</summary>
public static class ReferenceSpace
{
    public const float Width = 1280f;
    public const float Height = 720f;

    /// <summary>Scale from reference pixels to window pixels: the largest that fits, centred.</summary>
    public static float Scale(int windowWidth, int windowHeight) => Math.Min(windowWidth / Width, windowHeight / Height);

    /// <summary>A window pixel (origin top left) as reference pixels with the origin at the bottom left.</summary>
    public static Vector2 FromWindow(Vector2 pixel, int windowWidth, int windowHeight)
    {
        var scale = Scale(windowWidth, windowHeight);
        if (scale <= 0f)
        {
            return Vector2.Zero;
        }
        var offsetX = (windowWidth - Width * scale) / 2f;
        var offsetY = (windowHeight - Height * scale) / 2f;
        var x = (pixel.X - offsetX) / scale;
        var y = (pixel.Y - offsetY) / scale;
        return new Vector2(x, Height - y);
    }
}
