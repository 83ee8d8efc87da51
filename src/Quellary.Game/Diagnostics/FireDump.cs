using System.Numerics;
using System.Text.Json;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Diagnostics;

/// <summary>The state dump's firefighting keys: the hose, the water it has left and where the firefighter looks.</summary>
public static class FireDump
{
    public static void Write(Utf8JsonWriter json)
    {
        var player = GameManager.Instance?.Player;
        json.WriteStartObject("hose");
        json.WriteBoolean("on", player?.IsHoseActive ?? false);
        json.WriteBoolean("flowing", player?.IsWaterFlowing ?? false);
        json.WriteNumber("flow", Math.Round(player is { BaseWaterEmissionRate: > 0f } p ? p.CurWaterEmissionRate / p.BaseWaterEmissionRate : 0f, 3));
        json.WriteNumber("waterLeft", Math.Round(FuelManager.Instance?.RemainingWater ?? 0f, 5));
        json.WriteNumber("airborne", player?.WaterSystem?.ParticleCount ?? 0);
        var look = player?.GetCameraRotation() ?? Quaternion.Identity;
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var at = player?.GetCameraPosition() ?? Vector3.Zero;
        json.WriteStartArray("eye");
        json.WriteNumberValue(Math.Round(at.X, 2));
        json.WriteNumberValue(Math.Round(at.Y, 2));
        json.WriteNumberValue(Math.Round(at.Z, 2));
        json.WriteEndArray();
        json.WriteNumber("yaw", Math.Round(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 1));
        json.WriteNumber("pitch", Math.Round(-MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI, 1));
        json.WriteEndObject();
    }
}
