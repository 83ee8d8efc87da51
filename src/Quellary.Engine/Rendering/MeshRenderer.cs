using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>Draws a primitive shape with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component, ICullable<MeshRenderer>
{
    private static readonly SceneRegistry<MeshRenderer> EnabledOnes = new();

    // Parked and resting objects keep their bounds from frame to frame.
    private int _sphereVersion = -1;
    private Vector3 _sphereScale;
    private Vector3 _sphereCentre;
    private float _sphereRadius;
    private PrimitiveShape _shape = PrimitiveShape.Box;
    private Vector3 _size = Vector3.One;
    // The view test's slot for this renderer, told when the transform moves or the shape changes size.
    private CullSlot<MeshRenderer> _cullSlot;

    public PrimitiveShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            _cullSlot.Moved();
        }
    }

    public Material Material { get; set; } = new();

    /// <summary>Size in local units: a box's full extents, a sphere's diameter (X), a cylinder's diameter (X/Z) and height (Y), a plane's X/Z extents.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _cullSlot.Moved();
        }
    }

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
        Transform.AddWatcher(this);
    }

    protected internal override void OnDisable()
    {
        EnabledOnes.Remove(this);
        Transform.RemoveWatcher(this);
        IsVisible = false;
    }

    static int ICullable<MeshRenderer>.ListChanges => EnabledOnes.Changes;

    static void ICullable<MeshRenderer>.ReserveListed(Scene.Scene scene, int count) => EnabledOnes.Reserve(scene, count);

    bool ICullable<MeshRenderer>.HasBounds => true;

    (Vector3 Centre, float Radius) ICullable<MeshRenderer>.CullSphere() => WorldSphere();

    void ICullable<MeshRenderer>.SetVisible(bool visible) => IsVisible = visible;

    void ITransformWatcher.TransformMoved() => _cullSlot.Moved();

    ref CullSlot<MeshRenderer> ICullable<MeshRenderer>.CullSlot => ref _cullSlot;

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
