using Tallowick.StateMachine;

namespace Wumblet.App.Core;

/// <summary>
/// A state that belongs to one owner (an activity's manager): its enter, per-frame and exit work are the overridable
/// <see cref="OnEnter"/>, <see cref="OnUpdate"/> and <see cref="OnExit"/>.
/// </summary>
public abstract class OwnedState<TTarget, TOwner> : BehaviourState<TTarget>
{
    protected readonly TOwner manager;

    protected OwnedState(TOwner manager)
    {
        this.manager = manager;
        enterStateAction = OnEnter;
        loopAction = OnUpdate;
        exitStateAction = OnExit;
    }

    public virtual void OnEnter() { }
    public virtual void OnUpdate() { }
    public virtual void OnExit() { }
}
