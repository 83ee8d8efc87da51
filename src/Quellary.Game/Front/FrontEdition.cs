namespace Quellary.Game.Front;

/// <summary>How often the front layer interrupts play: the reminder's interval and whether the count-down tip is in the scene.</summary>
/// <param name="TipDelay">Seconds between healthy-play reminders; the first comes after one and a half times this.</param>
/// <param name="HasCountdownTip">Whether the scene carries the count-down tip.</param>
public sealed record FrontEdition(int TipDelay, bool HasCountdownTip)
{
    /// <summary>The desktop game: a reminder every half hour (the first after 45 minutes) and no count-down tip.</summary>
    public static FrontEdition Desktop { get; } = new(1800, false);

    /// <summary>The publisher's build: a reminder every 30 s (the first after 45 s) and the count-down tip every 48 s.</summary>
    public static FrontEdition Publisher { get; } = new(30, true);
}
