using System.Numerics;

namespace Quellary.Desktop.Rendering;

/// <summary>The light, fog and eye of one frame, shared by every lit program.</summary>
internal readonly record struct LitFrame(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    Vector3 FogColor,
    float FogStart,
    float FogEnd,
    Vector3 Eye,
    float Time);
