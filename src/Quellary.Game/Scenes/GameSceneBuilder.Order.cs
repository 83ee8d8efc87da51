using Quellary.Engine.Scene;
using Quellary.Game.Audio;
using Quellary.Game.Cameras;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;
using Quellary.Game.Settings;
using Quellary.Game.Traffic;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// The managers that must be created before others. Components wake as they are created and start in creation order,
    /// so a manager whose wake reads another, or whose start reads what another's start set up, comes after it.
    /// Any other manager only has to exist before the first frame.
    /// </summary>
    private static readonly (Type First, Type Then, string Because)[] StartUpOrder =
    [
        (typeof(SaveDataManager), typeof(GameManager), "the game manager's start reads the settings the save data's start loads"),
        (typeof(SaveDataManager), typeof(VehicleManager), "the vehicle manager's start unlocks trucks by the jobs the save data's start loads"),
        (typeof(SoundManager), typeof(CameraManager), "the camera manager wakes into the menu view, which resumes the menu music"),
        (typeof(GameSettings), typeof(TrafficLaneManager), "the traffic manager reads the graphics tier as it wakes"),
    ];

    /// <summary>Every rule of <see cref="StartUpOrder"/> that components in this creation order break, as one line each.</summary>
    internal static List<string> StartUpOrderBreaks(IReadOnlyList<Component> components)
    {
        var breaks = new List<string>();
        foreach (var (first, then, because) in StartUpOrder)
        {
            var firstAt = IndexOfType(components, first);
            var thenAt = IndexOfType(components, then);
            if (thenAt >= 0 && (firstAt < 0 || firstAt > thenAt))
            {
                breaks.Add($"{then.Name} is created before {first.Name}, but {because}.");
            }
        }
        return breaks;
    }

    private static void CheckStartUpOrder(Scene scene)
    {
        var breaks = StartUpOrderBreaks(scene.Components);
        if (breaks.Count > 0)
        {
            throw new InvalidOperationException(string.Join(" ", breaks));
        }
    }

    private static int IndexOfType(IReadOnlyList<Component> components, Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() == type)
            {
                return i;
            }
        }
        return -1;
    }
}
