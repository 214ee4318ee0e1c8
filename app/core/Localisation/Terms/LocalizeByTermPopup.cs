using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Core
{
    /// <summary>Shows one UI term on the text element of its object, translated when the component is enabled.</summary>
    public class LocalizeByTermPopup : Behaviour
    {
        /// <summary>The term shown (set when the scene is built).</summary>
        public string termPopup = "";

        protected override void OnEnable()
        {
            base.OnEnable();
            ForceLocalize();
        }

        /// <summary>Shows the translation of the term; without a term yet (a label just added) the text stays as it is.</summary>
        public void ForceLocalize()
        {
            if (string.IsNullOrEmpty(termPopup)) return;
            var target = GetComponent<ILocalisedTextTarget>();
            if (target is null) return;
            target.Text = UITermLocalisation.GetTranslation(termPopup, fixForRightToLeft: true, ignoreNumbersInRightToLeft: true);
        }
    }
}
