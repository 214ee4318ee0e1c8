using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Switches a named trigger on (arming an idle trigger again); with a duration, off again afterwards.</summary>
    public class ActivateTrigger : SwitchBehavior<Trigger>
    {
        protected override string? ExecutionLog => " - Activating Target: ";
        protected override Trigger? FindTarget(string name) => this.OwnPage()?.FindNamedTrigger(name);
        protected override string NameOf(Trigger target) => target.Name;
        protected override void Apply(Trigger target) => target.IsActive = true;
        protected override void AfterDuration(Trigger target) => target.IsActive = false;
    }
}
