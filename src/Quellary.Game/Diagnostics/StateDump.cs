/*
 * Builds one indented JSON document from the running game's state. ToJson opens the root object
 * and passes a single writer through the section methods in a fixed order, and that call order is
 * the key order in the output. Some sections open an object of their own, while others put keys
 * straight into the root, so a new key must not clash with one written elsewhere. The section
 * methods read manager singletons and the active scene, and write fallback values where those are
 * null, so their keys stay present. Non-finite numbers become null in the small helpers at the end
 * of the chain.
 */
using System.Text;
using System.Text.Json;
using System.Numerics;
using Quellary.Game.Cameras;
using Quellary.Engine;
using Quellary.Engine.Particles;
using Quellary.Game.Flow;
using Quellary.Game.Front;
using Quellary.Game.Input;
using Quellary.Game.Persistence;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Diagnostics;

/// <summary>The game state as JSON, for scripted runs and CI: screens, pause, map, props, input, vehicle, tanks, camera, popup, traffic, hose and fires, particles, message, errors.</summary>
public static class StateDump
{
    /// <summary>
    /// Returns the finished text of one snapshot. The section methods share the writer's nesting,
    /// so each must close what it opens: Utf8JsonWriter checks structure by default and throws on a
    /// mismatched end or on a value without a property name inside an object.
    /// </summary>
    public static string ToJson(EngineContext context)
    {
        using var buffer = new MemoryStream();
        // The inner using block ends before the buffer is read. Disposing the writer flushes its
        // pending bytes into the stream, and reading earlier could give cut-off JSON.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", context.Time.FrameCount);
            WriteReal(json, "time", context.Time.Time, 4);
            WriteScreens(json);
            WriteFlow(json, context);
            WriteInput(json);
            WriteVehicle(json);
            WriteCamera(json);
            WritePopup(json);
            WriteFront(json, context);
            TrafficDump.Write(json);
            FireDump.Write(json);
            WriteParticles(json, context);
            WriteCargoJob(json, context);
            // The key is written even when no message is visible, as null, so a script can tell
            // "no message" from an empty one.
            var message = IngameMessageManager.Instance?.VisibleMessage;
            if (message is null)
            {
                json.WriteNull("message");
            }
            else
            {
                json.WriteString("message", message);
            }
            json.WriteNumber("errors", context.Log.ErrorCount);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>How busy the effects are: enabled emitters, live particles and the last frame's collision tests.</summary>
    /// <summary>The cargo job: its states, site, GPS target and clock, the counters, and what jobs have left in the world.</summary>
    private static void WriteCargoJob(Utf8JsonWriter json, EngineContext context)
    {
        // With no cargo manager the fallbacks differ by key: jobState and the site ids give -1,
        // since 0 could be read as a real value, while counters, times and missionStep give 0.
        var jobs = Missions.CargoMissionManager.Instance;
        var scene = context.Scenes.Active;
        json.WriteStartObject("cargoJob");
        json.WriteNumber("jobState", jobs?.JobState ?? -1);
        json.WriteNumber("missionStep", jobs?.missionStep ?? 0);
        json.WriteBoolean("prompted", jobs?.IsMissionPrompted ?? false);
        json.WriteBoolean("inMission", jobs?.IsInMission ?? false);
        // The last played id counts as the current site only during a mission; outside one this is
        // -1, even if a job was played before.
        json.WriteNumber("siteId", jobs is { IsInMission: true } ? jobs.LastPlayedMissionId : -1);
        json.WriteNumber("offeredSiteId", jobs?.LastPromptedMissionId ?? -1);
        json.WriteNumber("sites", jobs?.FireGroups.Count ?? 0);
        // The GPS target is asked for only while a mission runs. Otherwise it stays null and the
        // key below is written as JSON null rather than as a zero vector.
        var target = jobs is { IsInMission: true } ? jobs.GpsTarget() : null;
        if (target is { } at)
        {
            WriteVector(json, "target", at);
        }
        else
        {
            json.WriteNull("target");
        }
        var truck = VehicleManager.Instance?.GetActiveVehicle().Container?.Transform.Position;
        // Straight-line distance in three dimensions, height included. It is also 0 when there is
        // no target or no truck, so read it together with "target" before taking 0 as arrival.
        WriteReal(json, "distance", target is { } t && truck is { } p ? Vector3.Distance(t, p) : 0f, 2);
        // Total minus elapsed time, not clamped here: a total of 120 with 125 elapsed would give
        // -5. Outside a mission it is 0.
        WriteReal(json, "timeLeft", jobs is { IsInMission: true } ? jobs.MissionTotalTime - jobs.TimeInMission : 0f, 2);
        WriteReal(json, "totalTime", jobs?.MissionTotalTime ?? 0f, 2);
        json.WriteString("brief", jobs?.MissionBriefLabel?.Text ?? "");
        json.WriteNumber("completed", jobs?.TotalJobsCompleted ?? 0);
        json.WriteNumber("failed", jobs?.TotalJobsFailed ?? 0);
        // Components whose stage is Destroyed can still be in the scene's list, so they are
        // filtered out to count only what remains in the world. The parked trailers are counted in
        // the same way.
        json.WriteNumber("cargoItemsInWorld", scene?.Components.OfType<Trailers.ParentOnEnter>().Count(c => c.Stage != Engine.Scene.LifeStage.Destroyed) ?? 0);
        json.WriteNumber("parkedTrailers", scene?.Components.OfType<Missions.placeholderPrefabs>().Count(c => c.Stage != Engine.Scene.LifeStage.Destroyed) ?? 0);
        json.WriteStartArray("burningLoads");
        // A null manager, fire group or cargo list gives an empty array. Extinguished loads are
        // not filtered out; they stay listed with "out" set to true, so the array length is not
        // the number still burning.
        foreach (var load in jobs?.ActiveFireGroup?.Cargo ?? [])
        {
            json.WriteStartObject();
            WriteVector(json, "position", load.Transform.Position);
            // Fire health can be driven below zero, so it is floored: -0.2 is written as 0.
            WriteReal(json, "health", MathF.Max(0f, load.FireHealth), 4);
            json.WriteBoolean("out", load.IsFireExtinguished);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Reports emitters, live particles and the last frame's collision queries from the active
    /// scene's simulation. With no active scene there is no simulation to ask, and the three counts
    /// are 0.
    /// </summary>
    private static void WriteParticles(Utf8JsonWriter json, EngineContext context)
    {
        var simulation = context.Scenes.Active is { } scene ? ParticleSimulation.Of(scene) : null;
        json.WriteStartObject("particles");
        json.WriteNumber("emitters", simulation?.Emitters.Count ?? 0);
        json.WriteNumber("live", simulation?.LiveParticles ?? 0);
        json.WriteNumber("collisionQueries", simulation?.CollisionQueriesLastFrame ?? 0);
        json.WriteEndObject();
    }

    /// <summary>
    /// Puts the topmost screen and the list of active screens into the root object. Without a
    /// screen manager the top screen is "Unknown" and the array is empty but still present.
    /// </summary>
    private static void WriteScreens(Utf8JsonWriter json)
    {
        var screens = ScreenManager.Instance;
        json.WriteString("topScreen", (screens?.GetTopmostScreen() ?? ScreenManager.ScreenType.Unknown).ToString());
        json.WriteStartArray("screens");
        if (screens is not null)
        {
            foreach (var screen in screens.ActiveScreens)
            {
                json.WriteStringValue(screen.ToString());
            }
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Writes its flags straight into the root object, then nests "network" for the active map and
    /// hands over to WriteProps. Map id 0 is also the fallback when there is no game manager, so it
    /// does not by itself prove that map 0 is loaded.
    /// </summary>
    private static void WriteFlow(Utf8JsonWriter json, EngineContext context)
    {
        var game = GameManager.Instance;
        json.WriteBoolean("paused", game?.IsPaused ?? false);
        WriteFloat(json, "timeScale", context.Time.TimeScale);
        json.WriteBoolean("muted", game?.IsMuted ?? false);
        json.WriteNumber("map", game?.ActiveMapID ?? 0);
        json.WriteBoolean("inVehicle", game?.IsInVehicleMode ?? false);
        var map = World.WorldManager.Instance?.ActiveMap;
        json.WriteStartObject("network");
        json.WriteNumber("roads", map?.Traffic.RoadCount ?? 0);
        json.WriteNumber("lanes", map?.LaneCount ?? 0);
        json.WriteNumber("intersections", map?.IntersectionCount ?? 0);
        json.WriteEndObject();
        WriteProps(json, game);
    }

    /// <summary>How many of the active map's street props the truck has broken or knocked loose, and trees it has snapped.</summary>
    private static void WriteProps(Utf8JsonWriter json, GameManager? game)
    {
        var roots = World.WorldManager.Instance?.MapRoots;
        // The map id is compared with the list length before it is used as an index, because the
        // id may point past the roots that exist. With 2 roots and id 2 the root is null and the
        // three counts below become 0.
        var root = game is not null && roots is not null && game.ActiveMapID < roots.Count ? roots[game.ActiveMapID] : null;
        json.WriteStartObject("props");
        json.WriteNumber("broken", root?.GetComponentsInChildren<World.CollisionDestroy>(true).Count(p => p.IsBroken) ?? 0);
        json.WriteNumber("loosened", root?.GetComponentsInChildren<World.UnfreezeOnCollision>(true).Count(p => p.HasTriggered) ?? 0);
        json.WriteNumber("felled", root?.GetComponentsInChildren<World.TreeSnap>(true).Count(t => t.IsSnapped) ?? 0);
        json.WriteEndObject();
    }

    /// <summary>
    /// Reports the device in use and the control settings. Without a game manager the control
    /// method falls back to Joystick.
    /// </summary>
    private static void WriteInput(Utf8JsonWriter json)
    {
        var game = GameManager.Instance;
        json.WriteStartObject("input");
        json.WriteBoolean("controllerActive", InputManager.Instance?.IsControllerActive ?? false);
        json.WriteString("mainDevice", InputManager.Instance?.MainController?.RefName ?? "");
        json.WriteString("controlMethod", (game?.SelectedControlMethod ?? GameManager.ControlMethods.Joystick).ToString());
        // The live mode wins. The saved player setting is used only when there is no game manager,
        // and right-handed is assumed when there is no saved data either.
        json.WriteBoolean("rightHanded", game?.IsRightHandedMode ?? SaveDataManager.Instance?.PlayerSettings.IsRightHanded ?? true);
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes the active vehicle, then its trailer, rope and forklift, with the driving totals and
    /// tanks as root keys after them.
    /// </summary>
    private static void WriteVehicle(Utf8JsonWriter json)
    {
        var vehicles = VehicleManager.Instance;
        // The id is checked before the vehicle is fetched, so an invalid id leaves this null and
        // the keys below take their fallbacks. "activeVehicle" still shows the raw id, which helps
        // to tell that case apart.
        var active = vehicles is not null && vehicles.IsValidId(vehicles.ActiveVehicleId) ? vehicles.GetActiveVehicle() : null;
        json.WriteNumber("activeVehicle", vehicles?.ActiveVehicleId ?? 0);
        json.WriteStartObject("vehicle");
        WriteVector(json, "position", active?.Container?.Transform.Position ?? Vector3.Zero);
        WriteReal(json, "speedMph", vehicles?.GetSpeed() ?? 0f, 3);
        WriteFloat(json, "topSpeed", active?.CarScript?.GetMaxSpeed() ?? 0f);
        WriteReal(json, "mileage", active?.Mileage ?? 0f, 5);
        json.WriteString("siren", (active?.ActiveSirenType ?? VehicleManager.SirenTypes.None).ToString());
        json.WriteEndObject();
        WriteTrailer(json, active);
        WriteRope(json);
        WriteForklift(json);
        WriteReal(json, "totalMiles", vehicles?.TotalDriveDistance ?? 0f, 5);
        WriteReal(json, "fuel", FuelManager.Instance?.RemainingFuel ?? 0f, 5);
        WriteReal(json, "water", FuelManager.Instance?.RemainingWater ?? 0f, 5);
    }

    /// <summary>
    /// Takes the active vehicle from WriteVehicle, null when there is none, and writes the
    /// "trailer" object followed by a separate "cargo" object.
    /// </summary>
    private static void WriteTrailer(Utf8JsonWriter json, VehicleData? active)
    {
        var trailer = active?.TrailerControl;
        var car = active?.CarScript;
        json.WriteStartObject("trailer");
        // True only for a trailer container that exists and is itself active; a missing one and a
        // switched-off one both give false.
        json.WriteBoolean("present", active?.TrailerContainer is { ActiveSelf: true });
        json.WriteBoolean("hitched", car?.SelfJoint is not null);
        // Falls back to true when there is no trailer control, so "broken" means something only
        // alongside "present".
        json.WriteBoolean("broken", trailer?.IsTrailerBroken ?? true);
        json.WriteBoolean("unbreakable", car?.IsTrailerUnbreakable ?? false);
        WriteVector(json, "position", active?.TrailerContainer?.Transform.Position ?? Vector3.Zero);
        WriteVector(json, "eulerAngles", active?.TrailerContainer?.Transform.EulerAngles ?? Vector3.Zero);
        WriteReal(json, "hitchError", car?.HitchError ?? 0f, 4);
        WriteReal(json, "largestHitchError", car?.LargestHitchError ?? 0f, 4);
        WriteReal(json, "special", trailer?.SpecialProgress ?? 0f, 3);
        json.WriteNumber("items", trailer?.SpawnedItems.Count ?? 0);
        json.WriteEndObject();
        // The loaded cargo comes from the vehicle manager rather than from the trailer, so "count"
        // here and "items" above are separate lists and may differ.
        var loaded = VehicleManager.Instance?.loadedCargo;
        json.WriteStartObject("cargo");
        json.WriteNumber("count", loaded?.Count ?? 0);
        json.WriteStartArray("ids");
        foreach (var item in loaded ?? [])
        {
            json.WriteStringValue(item.Name);
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Rope lengths and end points, with zeros when there is no rope handler. Check "attached"
    /// before relying on the distances.
    /// </summary>
    private static void WriteRope(Utf8JsonWriter json)
    {
        var rope = Trailers.RopeHandler.Instance;
        json.WriteStartObject("rope");
        json.WriteBoolean("attached", rope?.IsAttached ?? false);
        json.WriteNumber("nodes", rope?.RopeJoints.Count ?? 0);
        WriteReal(json, "length", rope?.CurRopeDistance ?? 0f, 3);
        WriteReal(json, "endDistance", rope?.EndDistance ?? 0f, 3);
        WriteReal(json, "maxLength", rope?.MaxRopeDistance ?? 0f, 3);
        WriteVector(json, "start", rope?.StartPosition ?? Vector3.Zero);
        WriteVector(json, "end", rope?.EndPosition ?? Vector3.Zero);
        json.WriteEndObject();
    }

    /// <summary>
    /// The fork height is the local Y, relative to the fork's parent, so driving over a hill does
    /// not by itself change it.
    /// </summary>
    private static void WriteForklift(Utf8JsonWriter json)
    {
        var vehicles = VehicleManager.Instance;
        var fork = vehicles?.forklift;
        json.WriteStartObject("forklift");
        json.WriteBoolean("driven", vehicles?.IsInForklift ?? false);
        json.WriteBoolean("moveUp", fork?.moveUp ?? false);
        WriteReal(json, "forkHeight", fork?.Transform.LocalPosition.Y ?? 0f, 3);
        json.WriteBoolean("forkCollider", fork?.ForkCollider?.Enabled ?? false);
        json.WriteEndObject();
    }

    /// <summary>
    /// Without a camera manager the mode is "Menu" and the angle 0; the position is the zero vector
    /// when there is no main camera.
    /// </summary>
    private static void WriteCamera(Utf8JsonWriter json)
    {
        var camera = CameraManager.Instance;
        json.WriteStartObject("camera");
        json.WriteString("mode", (camera?.CurrentCameraMode ?? CameraMode.Menu).ToString());
        json.WriteNumber("angle", camera?.CameraAngle ?? 0);
        WriteVector(json, "position", camera?.MainCamera?.Transform.Position ?? Vector3.Zero);
        json.WriteEndObject();
    }

    /// <summary>
    /// Writes an array of three entries at three decimals. The components are checked one by one,
    /// so (1.23456, NaN, 2) becomes [1.235, null, 2] and the length stays 3.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter json, string name, Vector3 value)
    {
        json.WriteStartArray(name);
        WriteRealValue(json, value.X, 3);
        WriteRealValue(json, value.Y, 3);
        WriteRealValue(json, value.Z, 3);
        json.WriteEndArray();
    }

    /// <summary>A rounded number; null for NaN and infinities, which JSON cannot hold.</summary>
    private static void WriteReal(Utf8JsonWriter json, string name, double value, int digits)
    {
        json.WritePropertyName(name);
        WriteRealValue(json, value, digits);
    }

    /// <summary>
    /// Keeps the value as a float and does not round it. Widening to double first would print 0.1f
    /// as 0.10000000149011612, which WriteReal avoids by rounding instead.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteNull(name);
        }
    }

    /// <summary>
    /// The finite check comes first because Utf8JsonWriter throws on NaN and infinities. Math.Round
    /// sends exact midpoints to the even digit, so 2.0625 at 3 digits gives 2.062.
    /// </summary>
    private static void WriteRealValue(Utf8JsonWriter json, double value, int digits)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumberValue(Math.Round(value, digits));
        }
        else
        {
            json.WriteNullValue();
        }
    }

    /// <summary>
    /// The label texts are written whether or not the popup is shown, so text may remain from an
    /// earlier popup; "shown" decides whether it counts.
    /// </summary>
    private static void WritePopup(Utf8JsonWriter json)
    {
        var popup = MessagePopupManager.Instance;
        json.WriteStartObject("popup");
        json.WriteBoolean("shown", popup?.IsShown ?? false);
        json.WriteString("title", popup?.TitleLabel?.Text ?? "");
        json.WriteString("body", popup?.BodyLabel?.Text ?? "");
        json.WriteEndObject();
    }

    /// <summary>The publisher's front layer: which of its panels show, their texts, and the music.</summary>
    private static void WriteFront(Utf8JsonWriter json, EngineContext context)
    {
        var canvas = Zv_CanvasController.instance;
        var reminder = Zv_PausePanelManager.instance;
        // This timer is looked up in the active scene, unlike the singletons around it, so without
        // an active scene its two keys read false and empty.
        var countdown = context.Scenes.Active?.FindComponent<TipTimer>();
        var music = Zv_BgmManager.instance?._aud;
        json.WriteStartObject("front");
        json.WriteBoolean("homePanel", canvas?.HomePanel?.ActiveSelf ?? false);
        json.WriteBoolean("loadingPanel", canvas?.LoadingPanel?.ActiveSelf ?? false);
        json.WriteNumber("loadingProgress", canvas?.progressValue ?? 0f);
        json.WriteBoolean("pausePanel", canvas?.PausePanel?.ActiveSelf ?? false);
        json.WriteString("pauseText", canvas?._infoText?.Text ?? "");
        json.WriteBoolean("tipPanel", reminder?.TipPanel?.ActiveSelf ?? false);
        json.WriteString("tipText", reminder?.TipPanelText?.Text ?? "");
        json.WriteBoolean("reminderPausePanel", reminder?.PausePanel?.ActiveSelf ?? false);
        json.WriteBoolean("countdownTip", countdown?.TipPanel?.ActiveSelf ?? false);
        json.WriteString("countdownText", countdown?.Confirm_Text?.Text ?? "");
        // The stored setting, taken as 1 (on) when nothing has been saved. "musicPlaying" below
        // asks the audio source itself, so the two can differ.
        json.WriteBoolean("musicOn", context.Store.GetInt(Zv_BgmManager.BGM_TYPE, 1) == 1);
        json.WriteNumber("musicVolume", Zv_MusicSetting.StoredVolume(context.Store));
        json.WriteBoolean("musicPlaying", music?.IsPlaying ?? false);
        json.WriteEndObject();
    }
}
