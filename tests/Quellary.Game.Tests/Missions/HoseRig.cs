using Quellary.Engine.Particles;
using Quellary.Engine.Scene;
using Quellary.Game.Effects;
using Quellary.Game.Missions;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Missions;

/// <summary>A firefighter with the hose and its three reactions, as the game builds him, at the origin facing +Z.</summary>
internal sealed record HoseRig(PlayerHandler Player, ParticleEmitter Stream, WaterParticleCollisionHandler Water)
{
    public static HoseRig Build(Scene scene)
    {
        var walker = scene.CreateObject("Firefighter");
        var nozzle = scene.CreateObject("Nozzle", walker.Transform);
        var stream = WaterEffects.Stream(nozzle);
        var reactions = scene.CreateObject("Reactions");
        var water = WaterParticleCollisionHandler.Attach(nozzle, stream, reactions);
        var player = walker.AddComponent<PlayerHandler>(p => p.WaterSystem = stream);
        return new HoseRig(player, stream, water);
    }
}
