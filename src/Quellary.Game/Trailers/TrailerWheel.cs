using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Trailers;

/// <summary>One trailer wheel: the collider that carries the bed and the tyre drawn where the collider says it is.</summary>
public sealed record TrailerWheel(WheelCollider? Collider, Transform Visual);
