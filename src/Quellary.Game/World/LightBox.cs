using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>One traffic-light head: its lit red, yellow and green lamps (a lamp is on while its object is active).</summary>
public sealed record LightBox(SceneObject redLight, SceneObject yellowLight, SceneObject greenLight);
