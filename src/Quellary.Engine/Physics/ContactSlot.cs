namespace Quellary.Engine.Physics;

/// <summary>Where a contact point is solved this step: a lane of the bundles, or a place among the points solved one at a time.</summary>
internal readonly record struct ContactSlot(int Index, bool Single);
