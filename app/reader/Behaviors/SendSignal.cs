using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Sends a signal to every element of the page, chrome included; "onsignal" triggers of the same signal fire.</summary>
    public class SendSignal : Behavior
    {
        public string Signal = "";

        public override void Initiate(XmlNode node)
        {
            base.Initiate(node);
            Signal = node.Attr("signal") ?? "";
            if (Signal.Length == 0) Log.Error(Description + ", Invalid or missing 'signal' attribute!");
        }

        public override void Execute()
        {
            if (IgnoresExecution) return;
            MarkPlaying();
            Log.Info((ParentReaderUIElement?.Name ?? "") + " - Sending signal: " + Signal);
            this.OwnPage()?.BroadcastSignal(Signal);
            ExecutionFinished();
        }

        public override void ExecuteReversed() => Execute();
    }
}
