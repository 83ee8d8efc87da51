using System.Numerics;
using Quellary.Desktop.Text;
using Quellary.Engine.UI;
using Raylib_cs;
using EngineColor = Quellary.Engine.Rendering.Color;
using Image = Quellary.Engine.UI.Image;
using Scene = Quellary.Engine.Scene.Scene;

namespace Quellary.Desktop.UI;

/// <summary>Draws every UI root of a scene over the 3D frame, scaling the 1280×720 reference layout to the window.</summary>
/// <remarks>Call between the host's BeginDrawing and EndDrawing, after the 3D pass.</remarks>
public sealed class UiRenderer
{
    private const int CornerSegments = 8;

    private readonly GlyphIndex _regular;
    private readonly GlyphIndex _bold;
    private readonly bool _fauxBold;
    private readonly List<Widget> _drawList = [];
    private readonly List<UiRoot> _roots = [];
    private readonly Vector2[] _polygon = new Vector2[16];
    private float _scale = 1f;
    private Vector2 _offset;

    /// <summary>One font; bold text is drawn twice, a pixel apart.</summary>
    public UiRenderer(Font regular)
        : this(regular, regular, fauxBold: true)
    {
    }

    /// <summary>A regular and a bold font.</summary>
    public UiRenderer(Font regular, Font bold)
        : this(regular, bold, fauxBold: false)
    {
    }

    private UiRenderer(Font regular, Font bold, bool fauxBold)
    {
        _regular = new GlyphIndex(regular);
        _bold = fauxBold ? _regular : new GlyphIndex(bold);
        _fauxBold = fauxBold;
        Label.MeasureText = (text, size, isBold) =>
            (isBold ? _bold : _regular).Measure(text, size) + (isBold && _fauxBold ? 1f : 0f);
    }

    private Vector2 _turn = Vector2.UnitX;
    private Vector2 _turnCentre;

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        var reference = UiRoot.ReferenceSize;
        _scale = MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        _offset = new Vector2((screenWidth - reference.X * _scale) * 0.5f, (screenHeight - reference.Y * _scale) * 0.5f);

        // A copy: drawing must not trip over a root that a widget's hook enables or disables.
        // Shapes take their white from the regular font's atlas, so shapes and text share one texture and Raylib
        // batches them into a few draws instead of one per switch.
        var shapes = Raylib.GetShapesTexture();
        var shapesSource = Raylib.GetShapesTextureRectangle();
        if (_regular.WhitePixel is { } white)
        {
            Raylib.SetShapesTexture(_regular.Font.Texture, white);
        }
        _roots.Clear();
        _roots.AddRange(UiRoot.EnabledIn(scene));
        // Insertion sort by sorting order: stable, so equal orders keep the order they were enabled in.
        for (var i = 1; i < _roots.Count; i++)
        {
            var root = _roots[i];
            var j = i - 1;
            while (j >= 0 && _roots[j].SortingOrder > root.SortingOrder)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = root;
        }
        foreach (var root in _roots)
        {
            root.CollectDrawList(_drawList);
            foreach (var widget in _drawList)
            {
                DrawWidget(widget);
            }
        }
        _drawList.Clear();
        Raylib.SetShapesTexture(shapes, shapesSource);
    }

    private void DrawWidget(Widget widget)
    {
        var (min, max) = widget.GetScreenRect();
        var topLeft = ToScreen(new Vector2(min.X, max.Y));
        var bottomRight = ToScreen(new Vector2(max.X, min.Y));
        var rect = new Rectangle(topLeft, bottomRight - topLeft);
        var alpha = widget.FinalAlpha;
        switch (widget)
        {
            case Label label:
                DrawLabel(label, rect, alpha, widget.Height > 0f ? (max.Y - min.Y) / widget.Height : 1f);
                break;
            case Sprite sprite when TurnOf(sprite) is var turn && MathF.Abs(turn) > 0.01f:
                DrawTurnedSprite(sprite, rect, turn, alpha);
                break;
            case Sprite sprite:
                DrawSprite(sprite.SpriteName, sprite.FlipX, sprite.Color, rect, alpha);
                break;
            case Image { SpriteName: { } picture } image:
                DrawSprite(picture, false, image.Color, rect, alpha);
                break;
            case Image image when image.Color.A > 0f:
                Raylib.DrawRectangleRounded(rect, image.Roundness, CornerSegments, ToRaylib(image.Color, 1f, alpha));
                break;
            case ProgressBar bar:
                DrawBar(bar, rect, alpha);
                break;
            case Panel { DrawBackground: true } panel when panel.Color.A > 0f:
                Raylib.DrawRectangleRounded(rect, panel.Roundness, CornerSegments, ToRaylib(panel.Color, 1f, alpha));
                break;
        }
    }

    private void DrawBar(ProgressBar bar, Rectangle rect, float alpha)
    {
        Raylib.DrawRectangleRounded(rect, 0.5f, CornerSegments, ToRaylib(bar.Color, 1f, alpha));
        if (bar.Foreground is null && bar.Value > 0f)
        {
            var fill = bar is ScrollBar { IsVertical: true }
                ? new Rectangle(rect.X, rect.Y + rect.Height * (1f - bar.Value), rect.Width, rect.Height * bar.Value)
                : rect with { Width = rect.Width * bar.Value };
            Raylib.DrawRectangleRounded(fill, 0.5f, CornerSegments, ToRaylib(bar.FillColor, 1f, alpha));
        }
    }

    /// <summary>How far a widget is turned in the screen's plane, in radians counter-clockwise.</summary>
    private static float TurnOf(Widget widget)
    {
        var right = Vector3.Transform(Vector3.UnitX, widget.Transform.Rotation);
        return MathF.Atan2(right.Y, right.X);
    }

    /// <summary>
    /// A turned icon (the GPS arrow): its box is its own size about its centre, since the screen rectangle of a turned
    /// widget only bounds it, and every point is turned about that centre.
    /// </summary>
    private void DrawTurnedSprite(Sprite sprite, Rectangle bounds, float turn, float alpha)
    {
        var centre = new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y + bounds.Height * 0.5f);
        var size = new Vector2(sprite.Width, sprite.Height) * _scale;
        var rect = new Rectangle(centre - size * 0.5f, size);
        _turn = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
        _turnCentre = centre;
        DrawSprite(sprite.SpriteName, sprite.FlipX, sprite.Color, rect, alpha);
        _turn = Vector2.UnitX;
    }

    /// <summary>A point of an icon on screen, turned with its widget (screen y runs down, so the sine's sign flips).</summary>
    private Vector2 Place(Rectangle rect, Vector2 point, bool flipX)
    {
        var p = InBox(rect, point, flipX);
        if (_turn == Vector2.UnitX)
        {
            return p;
        }
        var d = p - _turnCentre;
        return _turnCentre + new Vector2(d.X * _turn.X + d.Y * _turn.Y, -d.X * _turn.Y + d.Y * _turn.X);
    }

    private void DrawSprite(string spriteName, bool flipX, EngineColor tint, Rectangle rect, float alpha)
    {
        var unit = MathF.Min(rect.Width, rect.Height);
        foreach (var shape in SpriteRegistry.Get(spriteName))
        {
            var colour = ToRaylib(tint, shape.Shade, alpha);
            var points = shape.Points;
            switch (shape.Kind)
            {
                case ShapeKind.Circle:
                    Raylib.DrawCircleV(Place(rect, points[0], flipX), shape.Size * unit, colour);
                    break;
                case ShapeKind.Ring:
                    DrawRing(rect, flipX, shape, unit, colour);
                    break;
                case ShapeKind.RoundedRect:
                    var a = Place(rect, points[0], flipX);
                    var b = Place(rect, points[1], flipX);
                    var box = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                    if (shape.Size > 0f)
                    {
                        Raylib.DrawRectangleRounded(box, shape.Size, CornerSegments, colour);
                    }
                    else
                    {
                        Raylib.DrawRectangleRec(box, colour);
                    }
                    break;
                case ShapeKind.Line:
                    var thickness = shape.Thickness * unit;
                    for (var i = 1; i < points.Length; i++)
                    {
                        var from = Place(rect, points[i - 1], flipX);
                        var to = Place(rect, points[i], flipX);
                        Raylib.DrawLineEx(from, to, thickness, colour);
                        // Round joints so bends do not show notches.
                        Raylib.DrawCircleV(to, thickness * 0.5f, colour);
                    }
                    break;
                case ShapeKind.Polygon:
                    DrawConvex(rect, flipX, points, colour);
                    break;
            }
        }
    }

    private void DrawRing(Rectangle rect, bool flipX, SpriteShape shape, float unit, Color colour)
    {
        var centre = Place(rect, shape.Points[0], flipX);
        var outer = shape.Size * unit;
        var inner = MathF.Max(0f, outer - shape.Thickness * unit);
        // Screen y points down, so angles turn the other way; mirroring turns them about the vertical.
        var start = flipX ? 180f - shape.EndAngle : shape.StartAngle;
        var end = flipX ? 180f - shape.StartAngle : shape.EndAngle;
        Raylib.DrawRing(centre, inner, outer, -end, -start, 32, colour);
    }

    private void DrawConvex(Rectangle rect, bool flipX, Vector2[] points, Color colour)
    {
        var count = Math.Min(points.Length, _polygon.Length);
        for (var i = 0; i < count; i++)
        {
            _polygon[i] = Place(rect, points[i], flipX);
        }
        // Raylib culls clockwise triangles, so draw each fan triangle counter-clockwise on screen.
        for (var i = 1; i + 1 < count; i++)
        {
            var a = _polygon[0];
            var b = _polygon[i];
            var c = _polygon[i + 1];
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0f)
            {
                Raylib.DrawTriangle(a, c, b, colour);
            }
            else
            {
                Raylib.DrawTriangle(a, b, c, colour);
            }
        }
    }

    private void DrawLabel(Label label, Rectangle rect, float alpha, float widgetScale)
    {
        var lines = label.Lines;
        var size = label.FontSize * widgetScale * _scale;
        var lineHeight = size * Label.LineSpacing;
        var y = rect.Y + (rect.Height - lineHeight * lines.Count) * 0.5f + (lineHeight - size) * 0.5f;
        for (var l = 0; l < lines.Count; l++)
        {
            var width = label.LineWidth(l, label.FontSize) * widgetScale * _scale;
            var x = label.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) * 0.5f,
            };
            foreach (var run in lines[l])
            {
                var colour = ToRaylib(label.Color * run.Color, 1f, alpha * run.Color.A);
                x += DrawRun(run, new Vector2(x, y), size, colour);
            }
            y += lineHeight;
        }
    }

    /// <summary>Draws one run with its left edge at x and the line's top at y; returns its width.</summary>
    private float DrawRun(TextRun run, Vector2 at, float size, Color colour)
    {
        if (run.ControllerGlyph)
        {
            var glyphSize = size * Label.GlyphScale;
            var padding = size * Label.GlyphPadding;
            var textWidth = _bold.Measure(run.Text, glyphSize);
            var chip = new Rectangle(at.X, at.Y, textWidth + 2f * padding, size);
            Raylib.DrawRectangleRounded(chip, 0.5f, CornerSegments, new Color(40, 40, 48, (int)colour.A));
            DrawText(run.Text, new Vector2(at.X + padding, at.Y + (size - glyphSize) * 0.5f), glyphSize, true, colour);
            return chip.Width;
        }
        var runSize = run.Superscript ? size * Label.SuperscriptScale : size;
        DrawText(run.Text, at, runSize, run.Bold, colour);
        return (run.Bold ? _bold : _regular).Measure(run.Text, runSize) + (run.Bold && _fauxBold ? 1f : 0f);
    }

    private void DrawText(string text, Vector2 at, float size, bool bold, Color colour)
    {
        var font = bold ? _bold : _regular;
        font.Draw(text, at, size, colour);
        if (bold && _fauxBold)
        {
            font.Draw(text, at + new Vector2(1f, 0f), size, colour);
        }
    }

    private Vector2 ToScreen(Vector2 ui) =>
        _offset + new Vector2(ui.X + UiRoot.ReferenceSize.X * 0.5f, UiRoot.ReferenceSize.Y * 0.5f - ui.Y) * _scale;

    /// <summary>A point of the 0..1 icon box (y up) inside a screen rectangle (y down).</summary>
    private static Vector2 InBox(Rectangle rect, Vector2 point, bool flipX) =>
        new(rect.X + (flipX ? 1f - point.X : point.X) * rect.Width, rect.Y + (1f - point.Y) * rect.Height);

    /// <summary>A widget colour, brightened or darkened by a shade, with the widget's final alpha.</summary>
    private static Color ToRaylib(EngineColor colour, float shade, float alpha) => new(
        ToByte(colour.R * shade),
        ToByte(colour.G * shade),
        ToByte(colour.B * shade),
        ToByte(alpha));

    private static int ToByte(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
