using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>Draws a primitive shape with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly SceneRegistry<MeshRenderer> EnabledOnes = new();

    // Parked and resting objects keep their bounds from frame to frame.
    private int _sphereVersion = -1;
    private Vector3 _sphereScale;
    private Vector3 _sphereCentre;
    private float _sphereRadius;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Material Material { get; set; } = new();

    /// <summary>Size in local units: a box's full extents, a sphere's diameter (X), a cylinder's diameter (X/Z) and height (Y), a plane's X/Z extents.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Kept for authored scenes; the renderer draws no shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>True while the main camera sees this renderer, as last computed by <see cref="RendererVisibility"/>.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Scale of the unit shape that gives this renderer's size.</summary>
    public Vector3 ShapeScale => Shape switch
    {
        PrimitiveShape.Sphere => new Vector3(Size.X),
        PrimitiveShape.Plane => new Vector3(Size.X, 1f, Size.Z),
        _ => Size,
    };

    /// <summary>The world matrix of the unit shape: the shape scale, then the object's transform.</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(ShapeScale) * Transform.LocalToWorldMatrix;

    /// <summary>The enabled renderers of a scene on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> EnabledIn(Scene.Scene scene) => EnabledOnes.In(scene);

    protected internal override void OnEnable()
    {
        EnabledOnes.Add(this);
    }

    protected internal override void OnDisable()
    {
        EnabledOnes.Remove(this);
        IsVisible = false;
    }

    /// <summary>The sphere around the shape in world space that visibility tests: the world matrix's origin and reach.</summary>
    internal (Vector3 Centre, float Radius) WorldSphere()
    {
        var transform = Transform;
        var scale = ShapeScale;
        if (_sphereVersion != transform.Version || _sphereScale != scale)
        {
            var world = WorldMatrix;
            _sphereCentre = world.Translation;
            _sphereRadius = RendererVisibility.BoundingRadius(world);
            _sphereScale = scale;
            _sphereVersion = transform.Version;
        }
        return (_sphereCentre, _sphereRadius);
    }

    internal override void MovedFrom(Scene.Scene from) => EnabledOnes.Move(this, from);
}
