namespace Quellary.Engine.UI;

public enum TweenStyle
{
    /// <summary>Plays to the end and disables itself.</summary>
    Once,

    /// <summary>Starts over from the beginning after each end.</summary>
    Loop,

    /// <summary>Plays forward, then back, and so on.</summary>
    PingPong,
}
