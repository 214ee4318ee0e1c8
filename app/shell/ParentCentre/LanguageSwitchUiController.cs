/*
 * Builds the language label from a translated term and a spelling suffix chosen by locale
 * identifier.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>The language label: "Language - UK spelling" for EN_UK, "… - US spelling" for anything else.</summary>
    public sealed class LanguageSwitchUiController : Behaviour
    {
        public const string I2LOC_TAG = "ParentCenter/Settings/pcst_language";

        public UIText? text;

        /// <summary>
        /// Only the leading term is translated, the suffixes being fixed English; a null identifier
        /// gets the US one.
        /// </summary>
        public static string LabelFor(string? identifier) =>
            UITermLocalisation.GetTranslation(I2LOC_TAG) + (identifier == "EN_UK" ? " - UK spelling" : " - US spelling");

        public void UpdateLanguageText(string? identifier)
        {
            // The translation is looked up on each call, so the label changes only when this is
            // called again.
            text ??= GetComponent<UIText>();
            if (text is not null) text.Text = LabelFor(identifier);
        }
    }
}
