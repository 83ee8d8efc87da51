using Quellary.Engine.Scene;

namespace Quellary.Game.Vehicles;

public sealed partial class VehicleManager
{
    public void addCargo(SceneObject cargo)
    {
        if (!loadedCargo.Contains(cargo))
        {
            loadedCargo.Add(cargo);
        }
    }

    /// <summary>Takes a cargo item off the loaded list; the cargo job then waits a while before it counts the load as lost.</summary>
    public void removeCargo(SceneObject cargo)
    {
        if (!loadedCargo.Contains(cargo))
        {
            return;
        }
        if (Missions.CargoMissionManager.Instance is { coolDownTimer: < 0f } jobs)
        {
            jobs.coolDownTimer = Missions.CargoMissionManager.CargoCheckSeconds;
        }
        loadedCargo.Remove(cargo);
    }

    public void clearCargo() => loadedCargo.Clear();

    public void SetSpecialActionButtonSprite(string SpriteName)
    {
        if (SpecialActionButton is not null)
        {
            SpecialActionButton.SpriteName = SpriteName;
        }
    }

    /// <summary>Accepted and ignored.</summary>
    public void SetTrailerRepairButton(bool Active)
    {
    }

    /// <summary>Accepted and ignored.</summary>
    public void updateTrailerButtons()
    {
    }

    /// <summary>Whether the firefighter's hose is running; the hose arrives with the firefighting jobs.</summary>
    private static bool IsHoseActive() => false;
}
