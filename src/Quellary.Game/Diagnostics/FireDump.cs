using System.Text.Json;
using Quellary.Game.Flow;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Diagnostics;

/// <summary>The state dump's firefighting keys: the hose and the water it has left.</summary>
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
        json.WriteEndObject();
    }
}
