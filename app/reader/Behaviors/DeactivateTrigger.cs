using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Switches a named trigger off; with a duration, on again afterwards. Reverting switches it on.</summary>
    public class DeactivateTrigger : SwitchBehavior<Trigger>
    {
        protected override string? ExecutionLog => null;
        protected override Trigger? FindTarget(string name) => this.OwnPage()?.FindNamedTrigger(name);
        protected override string NameOf(Trigger target) => target.Name;
        protected override void Apply(Trigger target) => target.IsActive = false;
        protected override void AfterDuration(Trigger target) => Revert();

        public override void Revert()
        {
            if (Target is not null) Target.IsActive = true;
        }
    }
}
