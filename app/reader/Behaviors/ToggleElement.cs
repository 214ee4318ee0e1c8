using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Accepted in books but inert: logs "Toggling Element", marks itself playing and never finishes (it would toggle an element).</summary>
    public class ToggleElement : Behavior
    {
        public override void Execute()
        {
            Log.Info("Toggling Element");
            MarkPlaying();
        }
    }
}
