namespace Quellary.Game.Cameras;

/// <summary>What the main camera is doing.</summary>
public enum CameraMode
{
    Menu = 0,
    Cutscene = 1,
    IngameDriving = 2,
    IngameWalking = 3,
}
