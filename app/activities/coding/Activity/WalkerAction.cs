using Wumblet.Engine;

namespace Velk.Coding.Activity.Character
{
    /// <summary>A timed behaviour of the walker (move, confusion, bump); a paused action keeps its progress.</summary>
    public class WalkerAction : Behaviour
    {
        public Coroutine? ActionRoutine;
        public bool IsRunning;

        public virtual void Pause() => IsRunning = false;

        public virtual void Resume() => IsRunning = true;

        public virtual void Stop()
        {
            IsRunning = false;
            if (ActionRoutine is not null) StopCoroutine(ActionRoutine);
            ActionRoutine = null;
        }
    }
}
