namespace Quellary.Game.Input;

/// <summary>One connected input device: its family, its name in lower case and the quirks read from that name.</summary>
public sealed class ControllerData
{
    public ControllerData(InputManager.ButtonMapType inType, string inRefName, bool inIsTriggersFlipped, bool inIsDS3)
    {
        Type = inType;
        RefName = inRefName;
        IsTriggersFlipped = inIsTriggersFlipped;
        IsDS3 = inIsDS3;
    }

    public InputManager.ButtonMapType Type { get; }

    public string RefName { get; }

    /// <summary>Recorded from the name; the desktop reads every pad's triggers the same way.</summary>
    public bool IsTriggersFlipped { get; }

    public bool IsDS3 { get; }
}
