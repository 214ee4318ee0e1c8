namespace Tallowick.ActionManagement;

/// <summary>An owner of actions; an agent that is no longer valid has its actions dropped.</summary>
public interface IActionAgent
{
    bool IsValid { get; }
}
