using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Shows an element of the page; with a duration, hides it again afterwards.</summary>
    public class ActivateElement : SwitchBehavior<UIElement>
    {
        protected override string? ExecutionLog => " - Activating Element: ";
        protected override UIElement? FindTarget(string name) => this.OwnPage()?.GetUIElement(name);
        protected override string NameOf(UIElement target) => target.Name ?? "";
        protected override void Apply(UIElement target) => target.Visibility = true;
        protected override void AfterDuration(UIElement target) => target.Visibility = false;
    }
}
