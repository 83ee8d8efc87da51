using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Trailers;

/// <summary>One place of a trailer's load: what item goes there and where it stands on the bed, in the trailer's space.</summary>
public sealed record CargoSlot(Prefab Item, Vector3 LocalPosition);
