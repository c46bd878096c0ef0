/*
 * Kinds of wait a routine can be in; None is the default.
 */
namespace KORVEN.Engine.Routines;

internal enum RoutineWait
{
    None,
    Frame,
    Seconds,
    PhysicsStep,
    Condition,
    Routine,
    Operation,
}
