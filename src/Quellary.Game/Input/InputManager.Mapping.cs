/*
 * Reads a logical control through the mapping table for the device in use. GetControllerInputValue
 * gets the control's input type from the row that FindRow finds and the column that Column picks,
 * then reads the listed keys or axes and caches the largest value under the control's name. Later
 * reads of that control come from the cache, so they agree within a frame. Keys and axes that no
 * device has read as 0, with one warning for each.
 */
using Quellary.Engine.Input;

namespace Quellary.Game.Input;

public sealed partial class InputManager
{
    /// <summary>
    /// The first read of a control fixes its value until its entry is cleared, so a SetAxis call
    /// after that read does not change what the control returns.
    /// </summary>
    private readonly Dictionary<string, float> _controllerInputCache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private readonly HashSet<int> _warnedKeys = [];

    /// <summary>Values already read this frame, by logical name.</summary>
    public IReadOnlyDictionary<string, float> ControllerInputCache => _controllerInputCache;

    public int[] GetButtonKeyNames(string buttonRef)
    {
        var row = FindRow(buttonRef);
        if (row is null)
        {
            return [];
        }
        return Column() switch
        {
            MappingColumn.Keyboard => row.KeyboardKeyName,
            MappingColumn.Xbox => row.XboxKeyName,
            MappingColumn.Sony => row.SonyKeyName,
            MappingColumn.SonyDS3 => row.Sony_DS3KeyName,
            MappingColumn.Amazon => row.AmazonKeyName,
            _ => row.DefaultKeyName,
        };
    }

    public string[] GetButtonAxisNames(string buttonRef)
    {
        var row = FindRow(buttonRef);
        if (row is null)
        {
            return [];
        }
        return Column() switch
        {
            MappingColumn.Keyboard => row.KeyboardAxisName,
            MappingColumn.Xbox => row.XboxAxisName,
            MappingColumn.Sony => row.SonyAxisName,
            MappingColumn.SonyDS3 => row.Sony_DS3AxisName,
            MappingColumn.Amazon => row.AmazonAxisName,
            _ => row.DefaultAxisName,
        };
    }

    /// <summary>The input type of a control for the main device; a DS3 keeps the plain Sony type.</summary>
    public InputType GetButtonInputType(string buttonRef)
    {
        var row = FindRow(buttonRef);
        if (row is null)
        {
            // With no row the type is Key and the key list is empty, so an unknown control name
            // reads as 0 without a warning.
            return InputType.Key;
        }
        return Column() switch
        {
            MappingColumn.Keyboard => row.KeyboardInputType,
            MappingColumn.Xbox => row.XboxInputType,
            MappingColumn.Sony or MappingColumn.SonyDS3 => row.SonyInputType,
            MappingColumn.Amazon => row.AmazonInputType,
            _ => row.DefaultInputType,
        };
    }

    /// <summary>The value of a logical control this frame: the largest of its keys or axes, read once per frame.</summary>
    public float GetControllerInputValue(string buttonName)
    {
        if (_controllerInputCache.TryGetValue(buttonName, out var cached))
        {
            return cached;
        }
        var value = 0f;
        // Lets the first reading replace the starting 0 instead of competing with it. A lone axis
        // at -0.6 must give -0.6, where a maximum against 0 would give 0; two axes at -0.6 and 0.2
        // give 0.2.
        var any = false;
        if (GetButtonInputType(buttonName) == InputType.Key)
        {
            var devices = Engine.Input;
            foreach (var key in GetButtonKeyNames(buttonName))
            {
                var held = InputState.IsKeyKnown(key) ? devices.GetKey(key) : WarnUnknownKey(buttonName, key);
                value = any ? MathF.Max(value, held ? 1f : 0f) : held ? 1f : 0f;
                any = true;
            }
        }
        else
        {
            foreach (var axis in GetButtonAxisNames(buttonName))
            {
                var reading = IsAxisReadable(axis) ? GetAxis(axis) : WarnUnknownAxis(buttonName, axis);
                value = any ? MathF.Max(value, reading) : reading;
                any = true;
            }
        }
        _controllerInputCache[buttonName] = value;
        return value;
    }

    /// <summary>
    /// Keyboard is the fallback when no controller is available or there is no main one; an
    /// available main device of a type not listed below gets the Default column.
    /// </summary>
    private MappingColumn Column()
    {
        if (!IsControllerAvailable || MainController is not { } main)
        {
            return MappingColumn.Keyboard;
        }
        return main.Type switch
        {
            ButtonMapType.Xbox => MappingColumn.Xbox,
            ButtonMapType.Sony => main.IsDS3 ? MappingColumn.SonyDS3 : MappingColumn.Sony,
            ButtonMapType.Amazon => MappingColumn.Amazon,
            _ => MappingColumn.Default,
        };
    }

    /// <summary>
    /// The first row with exactly this name wins, case included, so a later duplicate is not
    /// reached.
    /// </summary>
    private ButtonMapping? FindRow(string refName)
    {
        foreach (var row in ButtonMap)
        {
            if (row.RefName == refName)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>
    /// An axis that exists only because SetAxis wrote it counts too, so a table row may name a
    /// touch axis.
    /// </summary>
    private bool IsAxisReadable(string axis) => Engine.Input.IsAxisKnown(axis) || HasVirtualAxis(axis);

    /// <summary>
    /// The set is keyed by code alone, so reads on later frames do not flood the log, and a second
    /// control naming the same unknown key adds no warning.
    /// </summary>
    private bool WarnUnknownKey(string control, int key)
    {
        if (_warnedKeys.Add(key))
        {
            Log.Warning($"Input mapping '{control}' names key code {key}, which no device has; it reads as 0.");
        }
        return false;
    }

    private float WarnUnknownAxis(string control, string axis)
    {
        if (_warnedAxes.Add(axis))
        {
            Log.Warning($"Input mapping '{control}' names axis '{axis}', which no device has; it reads as 0.");
        }
        return 0f;
    }

    private enum MappingColumn
    {
        Keyboard,
        Xbox,
        Sony,
        SonyDS3,
        Amazon,
        Default,
    }
}
