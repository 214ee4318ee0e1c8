using Tallowick.Events;

namespace Tallowick.ActionManagement;

/// <summary>A small frame-by-frame unit of behaviour: started once, then updated every frame until it finishes or fails.</summary>
public interface IAction : IUpdatable
{
    ActionState State { get; }
    bool CanCancel { get; }
    IEventRegister Finished { get; }
    IEventRegister Failed { get; }

    /// <summary>Raised without argument by every action here, so only argument-less listeners hear it.</summary>
    IEventRegister<bool> Cancelled { get; }

    void Start();

    /// <summary>Cancels when the action can be cancelled or <paramref name="forceCancel"/> is true.</summary>
    void Cancel(bool forceCancel);
}
