using Wumblet.Engine;

namespace Tallowick.StateMachine;

/// <summary>A state: optional enter, per-frame and exit actions.</summary>
public class BehaviourState
{
    protected Action? enterStateAction;
    protected Action? loopAction;
    protected Action? exitStateAction;

    public BehaviourState() { }

    public BehaviourState(Action? enterState, Action? loop, Action? exitState)
    {
        enterStateAction = enterState;
        loopAction = loop;
        exitStateAction = exitState;
    }

    public virtual void EnterState() => enterStateAction?.Invoke();

    public virtual void ExitState() => exitStateAction?.Invoke();

    public virtual void Update() => loopAction?.Invoke();
}

/// <summary>A state with a target object of its owner's choosing.</summary>
public class BehaviourState<T> : BehaviourState
{
    public T? target;

    public BehaviourState() { }

    public BehaviourState(Action? enterState, Action? loop, Action? exitState) : base(enterState, loop, exitState) { }
}

/// <summary>
/// Base of controllers whose behaviour runs in states: holds the current state, switches with exit and enter,
/// and runs the current state's loop every frame.
/// </summary>
public class StateMachine : Behaviour
{
    protected BehaviourState? currentState;

    public BehaviourState? CurrentState => currentState;

    /// <summary>Leaves the current state and enters <paramref name="newState"/>; the same state again does nothing.</summary>
    public virtual void ChangeState(BehaviourState newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        if (ReferenceEquals(newState, currentState)) return;
        currentState?.ExitState();
        currentState = newState;
        newState.EnterState();
    }

    protected override void Update() => currentState?.Update();
}
