/*
 * Gives three outcomes fixed numbers; a default, unassigned value reads as Skipped.
 */
namespace Skedra.Game.Frame.Startup;

public enum CompleteStatus
{
    Skipped = 0,
    Completed = 1,
    Failed = 2,
}
