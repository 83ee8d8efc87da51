/*
 * Tells contact reports apart; only solid collisions have a stay phase.
 */
namespace Quellary.Engine.Physics;

internal enum ReportKind
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}
