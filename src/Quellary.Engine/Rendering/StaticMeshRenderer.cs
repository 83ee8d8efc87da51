using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>Draws a baked mesh (terrain chunks, batched roads, buildings and trees) at its object's transform.</summary>
/// <remarks>Several renderers may share one <see cref="MeshData"/>; the desktop uploads each mesh once.</remarks>
public sealed class StaticMeshRenderer : Component, ICullable<StaticMeshRenderer>
{
    private static readonly SceneRegistry<StaticMeshRenderer> EnabledOnes = new();

    // Visibility asks for the bounds of every renderer each frame, and almost none of them move.
    private MeshData? _mesh;
    private MeshData? _boundsMesh;
    private int _boundsVersion;
    private Vector3 _worldCentre;
    private float _worldRadius;
    // The view test's slot for this renderer, told when the transform moves.
    private CullSlot<StaticMeshRenderer> _cullSlot;

    public MeshData? Mesh
    {
        get => _mesh;
        set
        {
            if (!ReferenceEquals(_mesh, value))
            {
                _mesh = value;
                MeshChanges++;
            }
        }
    }

    /// <summary>A coarser mesh drawn instead of <see cref="Mesh"/> when the camera is farther than <see cref="FarDistance"/> from its bounds.</summary>
    public MeshData? FarMesh { get; set; }

    public float FarDistance { get; set; } = float.MaxValue;

    /// <summary>
    /// A renderer holding this one's far mesh merged with its neighbours'. While the group is shown this one draws
    /// nothing, so a far stretch of cells costs one draw instead of one each.
    /// </summary>
    public StaticMeshRenderer? FarGroup { get; set; }

    /// <summary>When above zero, the renderer is drawn only while the eye is farther than this from its bounds (a far group).</summary>
    public float ShownBeyond { get; set; }

    /// <summary>
    /// The mesh to draw for an eye at <paramref name="eye"/>: the far mesh when there is one and the eye is far enough;
    /// null when nothing is drawn from there.
    /// </summary>
    public MeshData? MeshFor(Vector3 eye)
    {
        if (FarGroup is not null && FarGroup.MeshFor(eye) is not null)
        {
            return null;
        }
        var distance = Vector3.Distance(eye, WorldCentre) - WorldRadius;
        if (ShownBeyond > 0f && distance <= ShownBeyond)
        {
            return null;
        }
        return FarMesh is not null && distance > FarDistance ? FarMesh : Mesh;
    }

    /// <summary>Multiplies the vertex colours; its kind picks the shading (water moves).</summary>
    public Material Material { get; set; } = new();

    /// <summary>True while the main camera sees this renderer, as last computed by <see cref="RendererVisibility"/>.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Centre of the mesh's bounds in world space.</summary>
    public Vector3 WorldCentre => Mesh is null ? Transform.Position : RefreshBounds()._worldCentre;

    /// <summary>Radius of a sphere around the mesh in world space (objects of baked meshes are not scaled).</summary>
    public float WorldRadius => Mesh is null ? 0f : RefreshBounds()._worldRadius;

    /// <summary>The enabled static renderers of a scene on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<StaticMeshRenderer> EnabledIn(Scene.Scene scene) => EnabledOnes.In(scene);

    /// <summary>Grows whenever a renderer is enabled or disabled or any renderer's mesh changes, in any scene.</summary>
    static int ICullable<StaticMeshRenderer>.ListChanges => EnabledOnes.Changes + MeshChanges;

    static void ICullable<StaticMeshRenderer>.ReserveListed(Scene.Scene scene, int count) => EnabledOnes.Reserve(scene, count);

    private static int MeshChanges { get; set; }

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

    void ITransformWatcher.TransformMoved() => _cullSlot.Moved();

    bool ICullable<StaticMeshRenderer>.HasBounds => Mesh is not null;

    (Vector3 Centre, float Radius) ICullable<StaticMeshRenderer>.CullSphere() => (WorldCentre, WorldRadius);

    void ICullable<StaticMeshRenderer>.SetVisible(bool visible) => IsVisible = visible;

    ref CullSlot<StaticMeshRenderer> ICullable<StaticMeshRenderer>.CullSlot => ref _cullSlot;

    internal override void MovedFrom(Scene.Scene from) => EnabledOnes.Move(this, from);

    private StaticMeshRenderer RefreshBounds()
    {
        var transform = Transform;
        if (!ReferenceEquals(_boundsMesh, Mesh) || _boundsVersion != transform.Version)
        {
            _boundsMesh = Mesh!;
            _worldCentre = Vector3.Transform(_boundsMesh.BoundsCentre, transform.LocalToWorldMatrix);
            _worldRadius = _boundsMesh.BoundingRadius;
            // Read after the matrix: reading it leaves the transform clean, so its next move counts up.
            _boundsVersion = transform.Version;
        }
        return this;
    }
}
