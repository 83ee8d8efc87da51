namespace Quellary.Game.Cameras;

/// <summary>The five driving camera angles: label, near clip, field-of-view mode and starting offsets.</summary>
public static class CameraAngles
{
    public const int Count = 5;

    public static string Label(int angle) => angle switch
    {
        0 => "全视角摄像头",
        1 => "第一人称视角摄像机",
        2 => "侧视摄像机",
        3 => "远视摄像机",
        _ => "电影追逐摄影机",
    };

    public static float NearClip(int angle) => angle == 1 ? 0.01f : 0.1f;

    public static bool HalfFov(int angle) => angle == 1;

    public static float StartHeight(int angle, bool trailer) => angle switch
    {
        0 => trailer ? 11f : 5f,
        1 => 0f,
        2 => 6.5f,
        _ => 9f,
    };

    public static float StartDistance(int angle, bool trailer) => angle switch
    {
        0 => trailer ? 22f : 9f,
        1 or 2 => trailer ? 28f : 9.5f,
        3 => trailer ? 28f : 9f,
        _ => 0f,
    };

    /// <summary>The chase height of angle 0 for a roster index.</summary>
    public static float BaseHeight(int vehicleId, bool trailer) => vehicleId switch
    {
        4 => trailer ? 5f : 2.5f,
        >= 7 => 0f,
        _ => trailer ? 10f : 5f,
    };

    /// <summary>The chase distance of angle 0 for a roster index.</summary>
    public static float BaseDistance(int vehicleId, bool trailer) => vehicleId switch
    {
        4 => trailer ? 12.5f : 6f,
        >= 7 => 20f,
        _ => trailer ? 25f : 12f,
    };
}
