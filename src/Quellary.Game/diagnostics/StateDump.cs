/*
 * Writes a snapshot of the running game as one indented JSON object and returns it as a string.
 * ToJson opens the root object and passes the same writer to the helpers, which each append their
 * own keys, so the order of the calls is the order of the keys. Managers are read through their
 * singletons at the moment of the call, and a missing one yields a fallback value, so the layout
 * stays the same before the managers exist.
 */
using System.Text;
using System.Text.Json;
using Quellary.Engine;
using Quellary.Flow;
using Quellary.Input;
using Quellary.Persistence;

namespace Quellary.Diagnostics;

/// <summary>The game state as JSON, for scripted runs and CI: screens, pause, map, input, popup, message, errors.</summary>
public static class StateDump
{
    public static string ToJson(EngineContext context)
    {
        using var buffer = new MemoryStream();
        // The writer is closed by this inner block before the buffer is read, because disposing it
        // flushes its pending bytes; reading the buffer inside the block could return cut-off
        // JSON.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", context.Time.FrameCount);
            json.WriteNumber("time", Math.Round(context.Time.Time, 4));
            WriteScreens(json);
            WriteFlow(json, context);
            WriteInput(json);
            WritePopup(json);
            var message = IngameMessageManager.Instance?.VisibleMessage;
            // A missing manager and a manager with no visible message both end up as JSON null.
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
        // Without a screen manager this writes "Unknown", and the array below is still written,
        // but empty.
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
        // Without a game manager this is 0, the same number as the first map.
        json.WriteNumber("map", game?.ActiveMapID ?? 0);
        json.WriteBoolean("inVehicle", game?.IsInVehicleMode ?? false);
    }

    private static void WriteInput(Utf8JsonWriter json)
    {
        var game = GameManager.Instance;
        json.WriteStartObject("input");
        json.WriteBoolean("controllerActive", InputManager.Instance?.IsControllerActive ?? false);
        json.WriteString("mainDevice", InputManager.Instance?.MainController?.RefName ?? "");
        json.WriteString("controlMethod", (game?.SelectedControlMethod ?? GameManager.ControlMethods.Joystick).ToString());
        // The live setting wins over the saved one; true is written only when neither manager
        // exists.
        json.WriteBoolean("rightHanded", game?.IsRightHandedMode ?? SaveDataManager.Instance?.PlayerSettings.IsRightHanded ?? true);
        json.WriteEndObject();
    }

    private static void WritePopup(Utf8JsonWriter json)
    {
        var popup = MessagePopupManager.Instance;
        json.WriteStartObject("popup");
        json.WriteBoolean("shown", popup?.IsShown ?? false);
        // Both texts are written even while the popup is hidden, so a reader must check "shown"
        // first.
        json.WriteString("title", popup?.TitleLabel?.Text ?? "");
        json.WriteString("body", popup?.BodyLabel?.Text ?? "");
        json.WriteEndObject();
    }
}
