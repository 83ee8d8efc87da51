using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>A perspective view from its object's transform: field of view, clip planes, per-layer cull distances and sky colour.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledMainCameras = [];
    private readonly float[] _layerCullDistances = new float[32];
    private readonly List<(CameraEvent Event, CommandList List)> _commandLists = [];
    private bool _isMain;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 2000f;

    /// <summary>Width over height of the view; the desktop host sets it from the window.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>The sky colour the frame is cleared to.</summary>
    public Color Background { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>Where the camera draws; null draws to the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Command lists replayed after the scene is drawn, in the order attached.</summary>
    public IReadOnlyList<(CameraEvent Event, CommandList List)> CommandLists => _commandLists;

    public void AddCommandList(CameraEvent stage, CommandList list) => _commandLists.Add((stage, list));

    public void RemoveCommandList(CameraEvent stage, CommandList list) => _commandLists.Remove((stage, list));

    /// <summary>Every per-layer cull distance at once; 0 entries mean the far clip plane.</summary>
    public void SetLayerCullDistances(ReadOnlySpan<float> distances)
    {
        for (var i = 0; i < _layerCullDistances.Length; i++)
        {
            _layerCullDistances[i] = i < distances.Length ? Math.Max(0f, distances[i]) : 0f;
        }
    }

    /// <summary>Whether this camera may be the main camera.</summary>
    public bool IsMain
    {
        get => _isMain;
        set
        {
            if (_isMain == value)
            {
                return;
            }
            _isMain = value;
            Refresh();
        }
    }

    /// <summary>The enabled camera marked main; when several are, the one enabled last.</summary>
    public static Camera? Main => EnabledMainCameras.Count == 0 ? null : EnabledMainCameras[^1];

    /// <summary>Beyond this distance objects of the layer are not drawn; 0 means the far clip plane.</summary>
    public float GetLayerCullDistance(int layer) => _layerCullDistances[layer];

    public void SetLayerCullDistance(int layer, float distance) => _layerCullDistances[layer] = Math.Max(0f, distance);

    /// <summary>The distance at which objects of the layer stop being drawn.</summary>
    public float CullDistanceFor(int layer)
    {
        var distance = _layerCullDistances[layer];
        return distance > 0f ? Math.Min(distance, FarClip) : FarClip;
    }

    /// <summary>World-to-view matrix in the engine's frame (view looks along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable() => EnabledMainCameras.Remove(this);

    private void Refresh()
    {
        EnabledMainCameras.Remove(this);
        if (_isMain && IsActiveAndEnabled)
        {
            EnabledMainCameras.Add(this);
        }
    }
}
