using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Game.Settings;

/// <summary>Pulls the camera's far plane, its layer distances and the fog in on the low graphics tier, and lets them out again on high.</summary>
/// <remarks>The authored distances are the high tier's; they are read once, when the camera starts.</remarks>
public sealed class TieredRenderDistance : Component
{
    /// <summary>How much of each authored distance the low tier keeps.</summary>
    public const float LowTierScale = 0.6f;

    private readonly float[] _layerDistances = new float[32];
    private Camera? _camera;
    private float _farClip;
    private float _fogStart;
    private float _fogEnd;
    private GraphicsTier? _applied;

    /// <summary>The lighting whose fog follows the tier.</summary>
    public SceneLighting? Lighting { get; set; }

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            return;
        }
        _farClip = _camera.FarClip;
        for (var layer = 0; layer < _layerDistances.Length; layer++)
        {
            _layerDistances[layer] = _camera.GetLayerCullDistance(layer);
        }
        _fogStart = Lighting?.FogStart ?? 0f;
        _fogEnd = Lighting?.FogEnd ?? 0f;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (_applied != GameSettings.CurrentTier)
        {
            Apply();
        }
    }

    private void Apply()
    {
        if (_camera is null)
        {
            return;
        }
        var tier = GameSettings.CurrentTier;
        var scale = tier == GraphicsTier.Low ? LowTierScale : 1f;
        _camera.FarClip = _farClip * scale;
        for (var layer = 0; layer < _layerDistances.Length; layer++)
        {
            _camera.SetLayerCullDistance(layer, _layerDistances[layer] * scale);
        }
        if (Lighting is not null)
        {
            Lighting.FogStart = _fogStart * scale;
            Lighting.FogEnd = _fogEnd * scale;
        }
        _applied = tier;
    }
}
