using Wumblet.Engine;

namespace Tallowick.StateMachine;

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
