/*
 * Calls a named command with a fixed parameter once its delay has passed. Initiate resolves the
 * name a single time and keeps the delegate, so a command registered under that name later is not
 * picked up. Execute, forward or reversed, starts the routine that makes the call.
 */
using System.Collections;
using System.Xml;
using Wumblet.Engine;
using Tallowick.Core;
using Wumblet.App.Core;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Runs one of the page chrome's commands (the page's own, then the app's) with its parameter.</summary>
    public class RunCommand : Behavior
    {
        public Action<string>? Command;
        public string CommandParameter = "";

        public override void Initiate(XmlNode node)
        {
            base.Initiate(node);
            var name = node.Attr("command") ?? "";
            Log.Info("RunCommand" + Log.Escape(name));
            Action<string>? command = null;
            // Comparing with true covers both a missing adorned page (null) and a name the page
            // does not know (false); either way the app's commands are asked next.
            if (name.Length > 0 && this.OwnAdornedPage()?.CommandMethods.TryGetValue(name, out command) != true)
                ReaderHooks.In(this.App()).SystemCommandMethods.TryGetValue(name, out command);
            Command = command;
            CommandParameter = node.Attr("commandparameters") ?? "";
        }

        public override void Execute()
        {
            if (IgnoresExecution) return;
            MarkPlaying();
            RestartMainRoutine(Routine());
        }

        public override void ExecuteReversed() => Execute();

        private IEnumerator Routine()
        {
            if (Delay > 0) yield return Wait(Delay);
            Log.Info("Command: " + Log.Escape(CommandParameter));
            // A name that resolved to nothing is only logged, and the behavior still finishes.
            if (Command is null) Log.Info("Command is null");
            else Command(CommandParameter);
            ExecutionFinished();
        }
    }
}
