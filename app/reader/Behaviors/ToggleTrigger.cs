using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Accepted in books but inert: logs "Toggling Trigger", marks itself playing and never finishes (it would toggle a trigger).</summary>
    public class ToggleTrigger : Behavior
    {
        public override void Execute()
        {
            Log.Info("Toggling Trigger");
            MarkPlaying();
        }
    }
}
