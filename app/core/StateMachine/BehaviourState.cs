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
