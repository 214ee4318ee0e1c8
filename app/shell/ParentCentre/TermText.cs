/*
 * Keeps one text in step with a term key: OnEnable subscribes to the locale change and OnDisable
 * unsubscribes, while enabling and each change both end in Refresh, which writes the translation.
 */
using Tallowick.Core;
using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.ParentCenter;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>Shows a UI term on its text, translated when enabled and again whenever the app's language changes.</summary>
    public sealed class TermText : Behaviour
    {
        public string Term = "";
        /// <summary>
        /// Kept from enable to disable so the handler comes off the same instance it was added to.
        /// </summary>
        private ILocalisationService? localisation;

        public UIText? Text => GetComponent<UIText>();

        protected override void OnEnable()
        {
            localisation = ServiceContainer.HasService<ILocalisationService>() ? ServiceContainer.GetService<ILocalisationService>() : null;
            if (localisation is not null) localisation.LocaleChanged += OnLocaleChanged;
            // Catches up with a locale change missed while disabled, and fills the text even
            // without a service.
            Refresh();
        }

        protected override void OnDisable()
        {
            if (localisation is not null) localisation.LocaleChanged -= OnLocaleChanged;
            localisation = null;
        }

        private void OnLocaleChanged(LocaleDefinition _) => Refresh();

        /// <summary>
        /// Assigning Term shows nothing until this runs; while disabled, or with an empty Term, the
        /// text stays as it was.
        /// </summary>
        public void Refresh()
        {
            if (Enabled && Text is { } t && Term.Length > 0) t.Text = UITermLocalisation.GetTranslation(Term);
        }
    }
}
