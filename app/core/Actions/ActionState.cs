/*
 * Names the stages by which ActionManagementService chooses between starting and updating an
 * action.
 */
namespace Tallowick.ActionManagement;

public enum ActionState
{
    /// <summary>Not started.</summary>
    Idle = 0,
    InProgress = 1,
    Success = 2,
    Failure = 3,
    Cancelled = 4,
}
