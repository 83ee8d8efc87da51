using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Trailers;

/// <summary>How fast each truck's special part moves and the angles it takes between lowered (0) and raised (1).</summary>
public static class TrailerSpecialActions
{
    /// <summary>Progress per second for the roster entry.</summary>
    public static float Speed(int vehicleId) => vehicleId switch
    {
        0 => 0.25f,
        1 => 0.75f,
        2 => 0.5f,
        3 => 0.75f,
        _ => 1f,
    };

    /// <summary>Sets the parts' local angles for the entry at a progress; entries without a moving part, or too few parts, move nothing.</summary>
    public static void Apply(int vehicleId, IReadOnlyList<Transform> parts, float progress)
    {
        switch (vehicleId)
        {
            case 0 when parts.Count >= 1:
                parts[0].LocalEulerAngles = new Vector3(Lerp(-90f, 12f, progress), 180f, 180f);
                break;
            case 1 when parts.Count >= 1:
                parts[0].LocalEulerAngles = new Vector3(Lerp(-70f, -47.5f, progress), 180f, 0f);
                break;
            case 2 when parts.Count >= 2:
                parts[0].LocalEulerAngles = new Vector3(Lerp(-90f, -79.5f, progress), 180f, 180f);
                parts[1].LocalEulerAngles = new Vector3(Lerp(-90f, -45f, progress), 0f, 0f);
                break;
            case 3 when parts.Count >= 1:
                parts[0].LocalEulerAngles = new Vector3(Lerp(-75f, 30f, progress), 180f, 180f);
                break;
        }
    }

    private static float Lerp(float a, float b, float p) => a + (b - a) * p;
}
