using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Hides an element of the page; with a duration, shows it again afterwards. Reverting shows it.</summary>
    public class DeactivateElement : SwitchBehavior<UIElement>
    {
        protected override string? ExecutionLog => null;
        protected override UIElement? FindTarget(string name) => this.OwnPage()?.GetUIElement(name);
        protected override string NameOf(UIElement target) => target.Name ?? "";
        protected override void Apply(UIElement target) => target.Visibility = false;
        protected override void AfterDuration(UIElement target) => Revert();

        public override void Revert()
        {
            if (Target is not null) Target.Visibility = true;
        }
    }
}
