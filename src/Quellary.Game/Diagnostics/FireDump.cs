/*
 * Adds two named objects, "fireJob" and "hose", to a JSON object the caller has already opened and
 * will close. Values are read from the game's live singletons at the moment of the call. When a
 * manager, site or player is missing, a fallback is written instead, so the set of keys stays the
 * same in every dump.
 */
using System.Numerics;
using System.Text.Json;
using Quellary.Game.Flow;
using Quellary.Game.Missions;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Diagnostics;

/// <summary>The state dump's firefighting keys: the fire job with its site's fires, the hose, the water it has left and where the firefighter looks.</summary>
public static class FireDump
{
    public static void Write(Utf8JsonWriter json)
    {
        WriteFireJob(json);
        WriteHose(json);
    }

    private static void WriteFireJob(Utf8JsonWriter json)
    {
        var jobs = FireMissionManager.Instance;
        var site = jobs?.ActiveFireGroup;
        json.WriteStartObject("fireJob");
        json.WriteNumber("jobState", jobs?.JobState ?? -1);
        json.WriteBoolean("prompted", jobs?.IsMissionPrompted ?? false);
        json.WriteBoolean("inMission", jobs?.IsInMission ?? false);
        json.WriteNumber("sites", jobs?.FireGroups.Count ?? 0);
        json.WriteNumber("siteId", jobs?.LastPlayedMissionId ?? -1);
        if (site is null)
        {
            json.WriteNull("site");
        }
        else
        {
            json.WriteString("site", site.SceneObject.Name);
        }
        // Without an active site the target is written as 0, 0, 0, so a reader should check "site"
        // for null before using it.
        var target = site?.MedianPosition ?? Vector3.Zero;
        json.WriteStartArray("target");
        json.WriteNumberValue(Math.Round(target.X, 2));
        json.WriteNumberValue(Math.Round(target.Y, 2));
        json.WriteNumberValue(Math.Round(target.Z, 2));
        json.WriteEndArray();
        // Outside a mission this is 0; with 60 in total and 12.5 elapsed it is 47.5.
        json.WriteNumber("timeLeft", Math.Round(jobs is { IsInMission: true } ? jobs.MissionTotalTime - jobs.TimeInMission : 0f, 2));
        json.WriteNumber("totalTime", Math.Round(jobs?.MissionTotalTime ?? 0f, 2));
        json.WriteString("brief", jobs?.MissionBriefLabel?.Text ?? "");
        json.WriteNumber("completed", jobs?.TotalJobsCompleted ?? 0);
        json.WriteNumber("failed", jobs?.TotalJobsFailed ?? 0);
        json.WriteBoolean("siteLit", site?.IsActive ?? false);
        json.WriteNumber("firesLeft", site?.FiresBurning ?? 0);
        json.WriteStartArray("fires");
        foreach (var fire in site?.Fires ?? [])
        {
            json.WriteStartObject();
            // Health below zero is written as 0, while "out" comes from the fire's own flag and is
            // not derived from this number.
            json.WriteNumber("health", Math.Round(MathF.Max(0f, fire.FireHealth), 4));
            json.WriteBoolean("out", fire.IsFireExtinguished);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteHose(Utf8JsonWriter json)
    {
        var player = GameManager.Instance?.Player;
        json.WriteStartObject("hose");
        json.WriteBoolean("on", player?.IsHoseActive ?? false);
        json.WriteBoolean("flowing", player?.IsWaterFlowing ?? false);
        // Share of the base rate, so 30 out of 120 gives 0.25. The pattern requires a base above
        // zero because a division by zero would give NaN or infinity, which the JSON writer
        // rejects.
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
        // Yaw is 0 along +Z and 90 along +X. ScriptAimer measures yaw and pitch with the same
        // formulas, so keep the two in step.
        json.WriteNumber("yaw", Math.Round(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 1));
        // Positive looks down: a forward Y of -0.5 gives 30. The clamp keeps rounding error just
        // past 1 from turning Asin into NaN.
        json.WriteNumber("pitch", Math.Round(-MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI, 1));
        json.WriteEndObject();
    }
}
