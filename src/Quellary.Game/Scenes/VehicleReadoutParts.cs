using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Scenes;

/// <summary>The HUD widgets the vehicle and fuel managers write.</summary>
internal sealed record VehicleReadoutParts(
    ProgressBar SpeedBar,
    Label SpeedValue,
    Label Miles,
    ProgressBar FuelBar,
    Label FuelLabel,
    ProgressBar WaterBar,
    Label WaterLabel,
    SceneObject Hose,
    ProgressBar HoseBar,
    Label HoseLabel,
    SceneObject Angry);
