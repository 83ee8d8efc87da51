using System.Text;
using System.Text.Json;
using System.Numerics;
using Quellary.Game.Cameras;
using Quellary.Engine;
using Quellary.Game.Flow;
using Quellary.Game.Input;
using Quellary.Game.Persistence;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Diagnostics;

/// <summary>The game state as JSON, for scripted runs and CI: screens, pause, map, input, vehicle, tanks, camera, popup, message, errors.</summary>
public static class StateDump
{
    public static string ToJson(EngineContext context)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", context.Time.FrameCount);
            json.WriteNumber("time", Math.Round(context.Time.Time, 4));
            WriteScreens(json);
            WriteFlow(json, context);
            WriteInput(json);
            WriteVehicle(json);
            WriteCamera(json);
            WritePopup(json);
            TrafficDump.Write(json);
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

    private static void WriteFlow(Utf8JsonWriter json, EngineContext context)
    {
        var game = GameManager.Instance;
        json.WriteBoolean("paused", game?.IsPaused ?? false);
        json.WriteNumber("timeScale", context.Time.TimeScale);
        json.WriteBoolean("muted", game?.IsMuted ?? false);
        json.WriteNumber("map", game?.ActiveMapID ?? 0);
        json.WriteBoolean("inVehicle", game?.IsInVehicleMode ?? false);
        var map = World.WorldManager.Instance?.ActiveMap;
        json.WriteStartObject("network");
        json.WriteNumber("roads", map?.Traffic.RoadCount ?? 0);
        json.WriteNumber("lanes", map?.LaneCount ?? 0);
        json.WriteNumber("intersections", map?.IntersectionCount ?? 0);
        json.WriteEndObject();
    }

    private static void WriteInput(Utf8JsonWriter json)
    {
        var game = GameManager.Instance;
        json.WriteStartObject("input");
        json.WriteBoolean("controllerActive", InputManager.Instance?.IsControllerActive ?? false);
        json.WriteString("mainDevice", InputManager.Instance?.MainController?.RefName ?? "");
        json.WriteString("controlMethod", (game?.SelectedControlMethod ?? GameManager.ControlMethods.Joystick).ToString());
        json.WriteBoolean("rightHanded", game?.IsRightHandedMode ?? SaveDataManager.Instance?.PlayerSettings.IsRightHanded ?? true);
        json.WriteEndObject();
    }

    private static void WriteVehicle(Utf8JsonWriter json)
    {
        var vehicles = VehicleManager.Instance;
        var active = vehicles is not null && vehicles.IsValidId(vehicles.ActiveVehicleId) ? vehicles.GetActiveVehicle() : null;
        json.WriteNumber("activeVehicle", vehicles?.ActiveVehicleId ?? 0);
        json.WriteStartObject("vehicle");
        WriteVector(json, "position", active?.Container?.Transform.Position ?? Vector3.Zero);
        json.WriteNumber("speedMph", Math.Round(vehicles?.GetSpeed() ?? 0f, 3));
        json.WriteNumber("topSpeed", active?.CarScript?.GetMaxSpeed() ?? 0f);
        json.WriteNumber("mileage", Math.Round(active?.Mileage ?? 0f, 5));
        json.WriteString("siren", (active?.ActiveSirenType ?? VehicleManager.SirenTypes.None).ToString());
        json.WriteEndObject();
        json.WriteNumber("totalMiles", Math.Round(vehicles?.TotalDriveDistance ?? 0f, 5));
        json.WriteNumber("fuel", Math.Round(FuelManager.Instance?.RemainingFuel ?? 0f, 5));
        json.WriteNumber("water", Math.Round(FuelManager.Instance?.RemainingWater ?? 0f, 5));
    }

    private static void WriteCamera(Utf8JsonWriter json)
    {
        var camera = CameraManager.Instance;
        json.WriteStartObject("camera");
        json.WriteString("mode", (camera?.CurrentCameraMode ?? CameraMode.Menu).ToString());
        json.WriteNumber("angle", camera?.CameraAngle ?? 0);
        WriteVector(json, "position", camera?.MainCamera?.Transform.Position ?? Vector3.Zero);
        json.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter json, string name, Vector3 value)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Math.Round(value.X, 3));
        json.WriteNumberValue(Math.Round(value.Y, 3));
        json.WriteNumberValue(Math.Round(value.Z, 3));
        json.WriteEndArray();
    }

    private static void WritePopup(Utf8JsonWriter json)
    {
        var popup = MessagePopupManager.Instance;
        json.WriteStartObject("popup");
        json.WriteBoolean("shown", popup?.IsShown ?? false);
        json.WriteString("title", popup?.TitleLabel?.Text ?? "");
        json.WriteString("body", popup?.BodyLabel?.Text ?? "");
        json.WriteEndObject();
    }
}
