using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Vehicles;

/// <summary>One truck card of the truck-select screen.</summary>
public sealed class BikeSelection
{
    public Label? UnlockMethodLabel { get; set; }

    public Label? BottomLabel { get; set; }

    public SceneObject? LockOverlay { get; set; }

    public Label? TopSpeedValue { get; set; }

    public Label? WaterCapacityValue { get; set; }

    public Label? MileageValue { get; set; }

    /// <summary>Fills with the top speed: 150 fills the bar.</summary>
    public ProgressBar? TopSpeedInnerBar { get; set; }

    /// <summary>Fills with the pulling power.</summary>
    public ProgressBar? WaterCapacityInnerBar { get; set; }

    public SceneObject? BackgroundCar { get; set; }
}
