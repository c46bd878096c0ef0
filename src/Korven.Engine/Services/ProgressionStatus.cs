/*
 * Tells which step a ProgressionEvent call reports; Undefined is zero, the enum's default.
 */
namespace KORVEN.Engine.Services;

public enum ProgressionStatus
{
    Undefined,
    Start,
    Complete,
    Fail,
}
