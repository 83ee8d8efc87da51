namespace Quellary.Engine.Physics;

/// <summary>A report captured after a step and sent once the step's bookkeeping is done.</summary>
internal readonly record struct PendingReport(ReportKind Kind, Collider A, Collider B, Collision ForA, Collision ForB);
