using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Trailers;

/// <summary>
/// One place of a trailer's load, in the trailer's space: the item it carries outside a job, and the items a job's
/// parked trailer may have had there, of which a job picks one in turn.
/// </summary>
public sealed record CargoSlot(Prefab Item, Vector3 LocalPosition, IReadOnlyList<Prefab> PossibleItems);
