namespace Quellary.Game.Flow;

/// <summary>An in-game message waiting for the one on screen to fade out.</summary>
public sealed class QueuedIngameMessageStorage
{
    public QueuedIngameMessageStorage(string inMessage, float inTimeUntilFade = 5f, float inTimeOfFadeInOut = 1f)
    {
        Message = inMessage;
        TimeUntilFade = inTimeUntilFade;
        TimeOfFadeInOut = inTimeOfFadeInOut;
    }

    public string Message { get; }

    public float TimeUntilFade { get; }

    public float TimeOfFadeInOut { get; }
}
