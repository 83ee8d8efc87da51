namespace Quellary.Game.Settings;

/// <summary>The graphics detail the player chose: render distances, and how much of the traffic is drawn in detail.</summary>
public enum GraphicsTier
{
    Low = 0,
    High = 1,
}
