using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>A UI text that shows the string table's text for its key once the table is ready.</summary>
    public sealed class LocalizedText : Behaviour
    {
        public UIText? textComponent;
        public string key = "";

        protected override void OnEnable()
        {
            textComponent ??= GetComponent<UIText>();
            if (Localization.In(this.App()) is null) return;
            StartCoroutine(Localization.SafeGetLocalizedString(key, text =>
            {
                if (textComponent is not null) textComponent.Text = text;
            }));
        }
    }
}
