/*
 * Holds the vector artwork for the game's icons and hands it to the engine's sprite registry under
 * string names. The table is built once, when the class is first used; most entries are literal
 * shapes, while the gear and the star are computed by helpers with a little trigonometry. Register
 * then copies the table into SpriteRegistry and adds a few second names that point at drawings
 * already in it. Nothing here puts an icon in the registry until Register runs, so it has to come
 * before any lookup that relies on these names.
 */
using System.Numerics;
using Quellary.Engine.UI;
using static Quellary.Engine.UI.SpriteShape;

namespace Quellary.Game.Content;

/// <summary>The game's icons, each drawn in code as a list of primitive shapes in a 0..1 box.</summary>
internal static class GameSprites
{
    /// <summary>
    /// Y grows upward: the truck's wheels sit at y 0.24, below its body, and the GPS arrow's tip is
    /// at 0.98. Details such as windows and wheels are listed after the body they lie on, so keep
    /// that order when editing an icon. Keys are compared ordinally, so case counts
    /// ("TrailerHitch", but "truck"). The index syntax means that a repeated key would silently
    /// replace the earlier drawing instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, IReadOnlyList<SpriteShape>> Sprites = new(StringComparer.Ordinal)
    {
        ["button"] = [Rect(0f, 0f, 1f, 1f, 0.35f)],
        ["panel"] = [Rect(0f, 0f, 1f, 1f, 0.15f)],
        ["circle"] = [Circle(0.5f, 0.5f, 0.5f)],
        ["checkmark"] = [Line(0.14f, P(0.12f, 0.5f), P(0.4f, 0.2f), P(0.88f, 0.82f))],
        ["cross"] = [Line(0.14f, P(0.18f, 0.18f), P(0.82f, 0.82f)), Line(0.14f, P(0.18f, 0.82f), P(0.82f, 0.18f))],
        ["pause"] = [Rect(0.22f, 0.15f, 0.42f, 0.85f, 0.3f), Rect(0.58f, 0.15f, 0.78f, 0.85f, 0.3f)],
        ["arrow_left"] = [Polygon(P(0.2f, 0.5f), P(0.72f, 0.12f), P(0.72f, 0.88f))],
        ["arrow_right"] = [Polygon(P(0.8f, 0.5f), P(0.28f, 0.88f), P(0.28f, 0.12f))],
        ["gear"] = Gear(),
        ["speaker"] =
        [
            Rect(0.1f, 0.36f, 0.3f, 0.64f),
            Polygon(P(0.28f, 0.36f), P(0.52f, 0.14f), P(0.52f, 0.86f), P(0.28f, 0.64f)),
            Ring(0.52f, 0.5f, 0.2f, 0.06f, -45f, 45f),
            Ring(0.52f, 0.5f, 0.34f, 0.06f, -45f, 45f),
        ],
        ["truck"] =
        [
            Rect(0.04f, 0.3f, 0.62f, 0.8f, 0.1f),
            Polygon(P(0.64f, 0.3f), P(0.96f, 0.3f), P(0.96f, 0.55f), P(0.84f, 0.7f), P(0.64f, 0.7f)),
            Polygon(P(0.7f, 0.52f), P(0.84f, 0.52f), P(0.78f, 0.64f), P(0.7f, 0.64f)).Shaded(0.45f),
            Circle(0.2f, 0.24f, 0.1f).Shaded(0.3f),
            Circle(0.46f, 0.24f, 0.1f).Shaded(0.3f),
            Circle(0.8f, 0.24f, 0.1f).Shaded(0.3f),
        ],
        ["map"] =
        [
            Polygon(P(0.08f, 0.15f), P(0.36f, 0.05f), P(0.36f, 0.85f), P(0.08f, 0.95f)),
            Polygon(P(0.36f, 0.05f), P(0.64f, 0.15f), P(0.64f, 0.95f), P(0.36f, 0.85f)).Shaded(0.75f),
            Polygon(P(0.64f, 0.15f), P(0.92f, 0.05f), P(0.92f, 0.85f), P(0.64f, 0.95f)),
            Line(0.04f, P(0.14f, 0.3f), P(0.42f, 0.6f), P(0.6f, 0.4f), P(0.86f, 0.7f)).Shaded(0.4f),
        ],
        ["star"] = Star(),
        ["lock"] =
        [
            Ring(0.5f, 0.55f, 0.24f, 0.08f, 0f, 180f),
            Rect(0.26f, 0.52f, 0.34f, 0.6f),
            Rect(0.66f, 0.52f, 0.74f, 0.6f),
            Rect(0.18f, 0.08f, 0.82f, 0.55f, 0.2f),
            Circle(0.5f, 0.3f, 0.07f).Shaded(0.3f),
        ],
        ["fuel"] =
        [
            Rect(0.15f, 0.05f, 0.6f, 0.9f, 0.15f),
            Rect(0.23f, 0.55f, 0.52f, 0.8f, 0.1f).Shaded(0.4f),
            Line(0.06f, P(0.6f, 0.7f), P(0.8f, 0.7f), P(0.85f, 0.25f), P(0.75f, 0.15f)),
        ],
        // The job offer's flame: an outer tongue with a brighter core.
        ["fire_1f525"] =
        [
            Polygon(P(0.5f, 0.96f), P(0.78f, 0.56f), P(0.82f, 0.3f), P(0.66f, 0.08f), P(0.34f, 0.08f), P(0.18f, 0.3f), P(0.24f, 0.58f)),
            Polygon(P(0.52f, 0.62f), P(0.66f, 0.34f), P(0.58f, 0.14f), P(0.42f, 0.14f), P(0.36f, 0.34f)).Shaded(0.55f),
        ],
        // Points straight up; the GPS turns it toward the target.
        ["gps_arrow"] =
        [
            Polygon(P(0.5f, 0.98f), P(0.9f, 0.45f), P(0.1f, 0.45f)),
            Polygon(P(0.62f, 0.46f), P(0.62f, 0.04f), P(0.38f, 0.04f), P(0.38f, 0.46f)),
        ],
        ["forklift"] =
        [
            Rect(0.12f, 0.28f, 0.6f, 0.62f, 0.1f),
            Line(0.06f, P(0.24f, 0.62f), P(0.3f, 0.88f), P(0.56f, 0.88f), P(0.6f, 0.62f)),
            Rect(0.7f, 0.12f, 0.76f, 0.92f),
            Rect(0.7f, 0.12f, 0.96f, 0.18f),
            Circle(0.24f, 0.2f, 0.1f).Shaded(0.3f),
            Circle(0.5f, 0.2f, 0.1f).Shaded(0.3f),
        ],
        ["water"] =
        [
            Circle(0.5f, 0.36f, 0.28f),
            Polygon(P(0.25f, 0.44f), P(0.5f, 0.95f), P(0.75f, 0.44f)),
            Ring(0.5f, 0.36f, 0.18f, 0.05f, 200f, 260f).Shaded(1.6f),
        ],
        ["siren"] =
        [
            Ring(0.5f, 0.3f, 0.26f, 0.26f, 0f, 180f),
            Rect(0.24f, 0.16f, 0.76f, 0.3f),
            Rect(0.14f, 0.06f, 0.86f, 0.16f, 0.3f).Shaded(0.5f),
            Line(0.05f, P(0.5f, 0.7f), P(0.5f, 0.9f)),
            Line(0.05f, P(0.2f, 0.6f), P(0.08f, 0.72f)),
            Line(0.05f, P(0.8f, 0.6f), P(0.92f, 0.72f)),
        ],
        ["camera"] =
        [
            Rect(0.06f, 0.2f, 0.94f, 0.75f, 0.2f),
            Rect(0.32f, 0.72f, 0.6f, 0.85f, 0.3f),
            Circle(0.5f, 0.47f, 0.2f).Shaded(0.35f),
            Circle(0.5f, 0.47f, 0.12f),
        ],
        ["person"] =
        [
            Circle(0.5f, 0.76f, 0.17f),
            Rect(0.22f, 0.05f, 0.78f, 0.55f, 0.5f),
        ],
        ["hose"] =
        [
            Ring(0.4f, 0.45f, 0.3f, 0.08f),
            Ring(0.4f, 0.45f, 0.17f, 0.08f),
            Line(0.08f, P(0.4f, 0.75f), P(0.78f, 0.75f)),
            Polygon(P(0.76f, 0.68f), P(0.96f, 0.62f), P(0.96f, 0.88f), P(0.76f, 0.82f)).Shaded(0.7f),
        ],
        ["TrailerUnlink"] =
        [
            Rect(0.3f, 0.32f, 0.98f, 0.85f, 0.08f),
            Circle(0.5f, 0.24f, 0.1f).Shaded(0.3f),
            Circle(0.78f, 0.24f, 0.1f).Shaded(0.3f),
            Line(0.06f, P(0.3f, 0.45f), P(0.2f, 0.45f)),
            Line(0.06f, P(0.02f, 0.45f), P(0.1f, 0.45f)),
            Line(0.04f, P(0.13f, 0.58f), P(0.17f, 0.5f), P(0.12f, 0.4f), P(0.16f, 0.32f)),
        ],
        ["TrailerHitch"] =
        [
            Rect(0.3f, 0.32f, 0.98f, 0.85f, 0.08f),
            Circle(0.5f, 0.24f, 0.1f).Shaded(0.3f),
            Circle(0.78f, 0.24f, 0.1f).Shaded(0.3f),
            Line(0.06f, P(0.3f, 0.45f), P(0.06f, 0.45f)),
            Circle(0.06f, 0.45f, 0.06f),
        ],
        ["TrailerRepair"] =
        [
            Line(0.12f, P(0.22f, 0.22f), P(0.62f, 0.62f)),
            Ring(0.7f, 0.7f, 0.16f, 0.09f, -100f, 190f),
        ],
        ["crate"] =
        [
            Rect(0.15f, 0.15f, 0.85f, 0.85f, 0.05f),
            Line(0.06f, P(0.15f, 0.15f), P(0.85f, 0.85f)).Shaded(0.6f),
            Line(0.06f, P(0.15f, 0.85f), P(0.85f, 0.15f)).Shaded(0.6f),
        ],
        ["RaiseLoader"] =
        [
            Rect(0.1f, 0.2f, 0.9f, 0.3f),
            Line(0.08f, P(0.2f, 0.3f), P(0.8f, 0.62f)),
            Polygon(P(0.5f, 0.95f), P(0.32f, 0.72f), P(0.68f, 0.72f)).Shaded(0.7f),
        ],
        ["forks"] =
        [
            Line(0.08f, P(0.28f, 0.08f), P(0.28f, 0.92f)),
            Line(0.08f, P(0.28f, 0.14f), P(0.9f, 0.14f)),
            Polygon(P(0.66f, 0.9f), P(0.5f, 0.66f), P(0.82f, 0.66f)).Shaded(0.7f),
            Polygon(P(0.66f, 0.3f), P(0.5f, 0.54f), P(0.82f, 0.54f)).Shaded(0.7f),
        ],
        ["LowerLoader"] =
        [
            Rect(0.1f, 0.2f, 0.9f, 0.3f),
            Line(0.08f, P(0.2f, 0.3f), P(0.8f, 0.62f)),
            Polygon(P(0.5f, 0.52f), P(0.32f, 0.75f), P(0.68f, 0.75f)).Shaded(0.7f),
        ],
    };

    /// <summary>Pictures the game asks for by a second, Chinese name: the refuelling button's fuel pump, hose and truck.</summary>
    private static readonly (string Alias, string Drawn)[] Aliases = [("加油站", "fuel"), ("消防带", "hose"), ("选择卡车", "truck")];

    /// <summary>
    /// Walks the two tables in turn and passes shape lists on as they are, without building new
    /// ones. A new icon needs only an entry in Sprites; a further name for an existing icon needs
    /// only a pair in Aliases.
    /// </summary>
    public static void Register()
    {
        foreach (var (name, shapes) in Sprites)
        {
            SpriteRegistry.Register(name, shapes);
        }
        foreach (var (alias, drawn) in Aliases)
        {
            // The lookup reads this class's own table, so an alias must name a key of Sprites
            // exactly and cannot point at another alias. A misspelt one throws
            // KeyNotFoundException here, after the drawings themselves have been registered. Both
            // names get the same list object, so the picture is defined in one place.
            SpriteRegistry.Register(alias, Sprites[drawn]);
        }
    }

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Builds nine shapes: one ring and eight teeth, spaced 45 degrees apart around the centre of
    /// the box. It runs while the Sprites initializer is still being evaluated, when both static
    /// tables are null, so it must not read either of them; the same holds for Star.
    /// </summary>
    private static SpriteShape[] Gear()
    {
        var shapes = new List<SpriteShape> { Ring(0.5f, 0.5f, 0.34f, 0.16f) };
        for (var i = 0; i < 8; i++)
        {
            // A quarter of pi per step is 45 degrees in radians, so i = 0 points right, i = 2
            // straight up and i = 7 is the last tooth before the circle closes.
            var angle = i * MathF.PI / 4f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Each tooth is a short radial line. It starts at 0.3 from the centre, less than the
            // ring's 0.34, so that tooth and ring overlap without a gap, and ends at 0.47 to stay
            // inside the box. For i = 2 it runs from (0.5, 0.8) to (0.5, 0.97).
            shapes.Add(Line(0.14f, P(0.5f, 0.5f) + direction * 0.3f, P(0.5f, 0.5f) + direction * 0.47f));
        }
        return [.. shapes];
    }

    /// <summary>
    /// Splits the five-pointed star into ten triangles that share the centre, so each polygon is
    /// convex although the outline is not.
    /// </summary>
    private static SpriteShape[] Star()
    {
        var centre = P(0.5f, 0.48f);
        var shapes = new SpriteShape[10];
        for (var i = 0; i < 5; i++)
        {
            // Each point is two triangles from the centre: outer tip to the inner corners either side.
            var tip = Polar(centre, 0.5f, 90f + i * 72f);
            // Inner corners lie halfway between tips, 36 degrees to either side. The corner after
            // one tip is the corner before the next (for i = 0, 90 + 36 = 126; for i = 1, 162 - 36
            // = 126), so neighbouring points meet with no gap. Changing the 72 or the 36 alone
            // would break that.
            var before = Polar(centre, 0.2f, 90f + i * 72f - 36f);
            var after = Polar(centre, 0.2f, 90f + i * 72f + 36f);
            // Point i fills slots 2i and 2i + 1, so five points fill the ten slots exactly and
            // leave no default entry.
            shapes[2 * i] = Polygon(centre, before, tip);
            shapes[2 * i + 1] = Polygon(centre, tip, after);
        }
        return shapes;
    }

    /// <summary>
    /// Angles are in degrees, counterclockwise from the right with y upward, so 90 is straight up:
    /// the star's first tip, radius 0.5 around (0.5, 0.48), lands at (0.5, 0.98).
    /// </summary>
    private static Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius;
    }
}
