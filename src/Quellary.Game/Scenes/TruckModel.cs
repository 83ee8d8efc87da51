using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.Vehicles;

namespace Quellary.Game.Scenes;

/// <summary>A truck's drawn model while it is built: where parts go, what can be dented, the paint and the siren lamps so far.</summary>
internal sealed record TruckModel(Scene Scene, Transform Root, VehicleDamage Damage, Color Paint, float Length, float Width, List<SceneObject> Lamps)
{
    public float Half => Length / 2f;
}
