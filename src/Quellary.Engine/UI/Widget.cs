using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Engine.UI;

/// <summary>A rectangle of the user interface: size, pivot, colour, draw depth and side anchors.</summary>
/// <remarks>
/// The pivot sits at the transform's position; the rectangle spans from -Pivot × size to (1 - Pivot) × size in
/// the widget's own space. Anchors are applied in <see cref="LateUpdate"/>, after every Update, so the drawn
/// frame sees the layout of that frame.
/// </remarks>
public class Widget : Component
{
    public float Width { get; set; } = 100f;

    public float Height { get; set; } = 100f;

    /// <summary>Where the transform's position sits in the rectangle: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Draw order: higher draws on top; equal depths keep hierarchy order.</summary>
    public int Depth { get; set; }

    public Anchor LeftAnchor { get; } = new();

    public Anchor RightAnchor { get; } = new();

    public Anchor BottomAnchor { get; } = new();

    public Anchor TopAnchor { get; } = new();

    public bool IsAnchored => LeftAnchor.IsSet || RightAnchor.IsSet || BottomAnchor.IsSet || TopAnchor.IsSet;

    /// <summary>Alpha times the alpha of every ancestor panel.</summary>
    public float FinalAlpha => Alpha * ParentAlpha;

    /// <summary>The product of the alphas of the panels above this widget (not its own).</summary>
    public float ParentAlpha
    {
        get
        {
            var alpha = 1f;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var panel = t.SceneObject.GetComponent<Panel>();
                if (panel is not null)
                {
                    alpha *= panel.Alpha;
                }
            }
            return alpha;
        }
    }

    /// <summary>Active, enabled and not faded out.</summary>
    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy && FinalAlpha > 0.001f;

    /// <summary>Left, bottom, right and top edges in the widget's own space.</summary>
    public (float Left, float Bottom, float Right, float Top) LocalEdges =>
        (-Pivot.X * Width, -Pivot.Y * Height, (1f - Pivot.X) * Width, (1f - Pivot.Y) * Height);

    /// <summary>Re-reads the anchors' targets (call after changing an anchor's target).</summary>
    public void ResetAnchors()
    {
        ResetAnchor(LeftAnchor);
        ResetAnchor(RightAnchor);
        ResetAnchor(BottomAnchor);
        ResetAnchor(TopAnchor);
    }

    /// <summary>Moves and resizes the widget so each anchored side sits where its anchor says.</summary>
    public void UpdateAnchors()
    {
        if (!IsAnchored)
        {
            return;
        }
        var parent = Transform.Parent;
        var scale = Transform.LocalScale;
        var position = Transform.LocalPosition;
        var width = Width;
        var height = Height;

        float? left = LeftAnchor.IsSet ? AnchorPoint(LeftAnchor, parent, horizontal: true) : null;
        float? right = RightAnchor.IsSet ? AnchorPoint(RightAnchor, parent, horizontal: true) : null;
        if (left is { } l && right is { } r)
        {
            width = SafeDivide(r - l, scale.X);
            position.X = l + Pivot.X * (r - l);
        }
        else if (left is { } onlyLeft)
        {
            position.X = onlyLeft + Pivot.X * width * scale.X;
        }
        else if (right is { } onlyRight)
        {
            position.X = onlyRight - (1f - Pivot.X) * width * scale.X;
        }

        float? bottom = BottomAnchor.IsSet ? AnchorPoint(BottomAnchor, parent, horizontal: false) : null;
        float? top = TopAnchor.IsSet ? AnchorPoint(TopAnchor, parent, horizontal: false) : null;
        if (bottom is { } b && top is { } t)
        {
            height = SafeDivide(t - b, scale.Y);
            position.Y = b + Pivot.Y * (t - b);
        }
        else if (bottom is { } onlyBottom)
        {
            position.Y = onlyBottom + Pivot.Y * height * scale.Y;
        }
        else if (top is { } onlyTop)
        {
            position.Y = onlyTop - (1f - Pivot.Y) * height * scale.Y;
        }

        Width = width;
        Height = height;
        Transform.LocalPosition = position;
    }

    /// <summary>The left, top, right and bottom side midpoints in the space of <paramref name="relativeTo"/>.</summary>
    public Vector3[] GetSides(Transform relativeTo)
    {
        var sides = new Vector3[4];
        GetSides(relativeTo, sides);
        return sides;
    }

    /// <summary>Writes the left, top, right and bottom side midpoints into <paramref name="into"/> without allocating.</summary>
    public void GetSides(Transform relativeTo, Span<Vector3> into)
    {
        var (l, b, r, t) = LocalEdges;
        var midX = (l + r) * 0.5f;
        var midY = (b + t) * 0.5f;
        into[0] = ToSpace(new Vector3(l, midY, 0f), relativeTo);
        into[1] = ToSpace(new Vector3(midX, t, 0f), relativeTo);
        into[2] = ToSpace(new Vector3(r, midY, 0f), relativeTo);
        into[3] = ToSpace(new Vector3(midX, b, 0f), relativeTo);
    }

    /// <summary>The widget's rectangle in the space of its UI root (world space when it has none).</summary>
    public (Vector2 Min, Vector2 Max) GetScreenRect()
    {
        var (l, b, r, t) = LocalEdges;
        var toWorld = Transform.LocalToWorldMatrix;
        var root = FindRoot();
        var toRoot = toWorld;
        if (root is not null && Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var worldToRoot))
        {
            toRoot = toWorld * worldToRoot;
        }
        var a = Vector3.Transform(new Vector3(l, b, 0f), toRoot);
        var c = Vector3.Transform(new Vector3(r, t, 0f), toRoot);
        return (new Vector2(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y)), new Vector2(MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y)));
    }

    /// <summary>True when a point in UI root space lies inside <see cref="GetScreenRect"/>.</summary>
    public bool Contains(Vector2 rootPoint)
    {
        var (min, max) = GetScreenRect();
        return rootPoint.X >= min.X && rootPoint.X <= max.X && rootPoint.Y >= min.Y && rootPoint.Y <= max.Y;
    }

    /// <summary>The nearest UI root above or on this widget, or null.</summary>
    public UiRoot? FindRoot()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var root = t.SceneObject.GetComponent<UiRoot>();
            if (root is not null)
            {
                return root;
            }
        }
        return null;
    }

    protected internal override void Awake() => ResetAnchors();

    protected internal override void LateUpdate() => UpdateAnchors();

    private static void ResetAnchor(Anchor anchor) => anchor.TargetWidget = anchor.Target?.SceneObject.GetComponent<Widget>();

    private Vector3 ToSpace(Vector3 local, Transform relativeTo) =>
        relativeTo.InverseTransformPoint(Transform.TransformPoint(local));

    /// <summary>The anchored side's coordinate in the parent's space.</summary>
    private static float AnchorPoint(Anchor anchor, Transform? parent, bool horizontal)
    {
        var target = anchor.Target!;
        if (anchor.TargetWidget is null || !ReferenceEquals(anchor.TargetWidget.Transform, target))
        {
            anchor.TargetWidget = target.SceneObject.GetComponent<Widget>();
        }
        var (l, b, r, t) = anchor.TargetWidget?.LocalEdges ?? (0f, 0f, 0f, 0f);
        var local = horizontal
            ? new Vector3(l + (r - l) * anchor.Relative + anchor.Absolute, (b + t) * 0.5f, 0f)
            : new Vector3((l + r) * 0.5f, b + (t - b) * anchor.Relative + anchor.Absolute, 0f);
        var world = target.TransformPoint(local);
        var inParent = parent is null ? world : parent.InverseTransformPoint(world);
        return horizontal ? inParent.X : inParent.Y;
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;
}
