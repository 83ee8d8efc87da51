using System.Numerics;
using System.Runtime.CompilerServices;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>Draws a primitive shape with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly ConditionalWeakTable<Scene.Scene, List<MeshRenderer>> EnabledByScene = new();
    private List<MeshRenderer>? _registeredIn;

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
    public static IReadOnlyList<MeshRenderer> EnabledIn(Scene.Scene scene) => EnabledByScene.GetOrCreateValue(scene);

    protected internal override void OnEnable()
    {
        _registeredIn = EnabledByScene.GetOrCreateValue(SceneObject.Scene);
        _registeredIn.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registeredIn?.Remove(this);
        _registeredIn = null;
        IsVisible = false;
    }
}
