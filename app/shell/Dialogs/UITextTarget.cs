using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core.UI.Dialogs
{
    /// <summary>Lets the localisation components set the text of the UI text on the same object.</summary>
    public sealed class UITextTarget : Behaviour, ILocalisedTextTarget
    {
        public string Text
        {
            get => GetComponent<UIText>()?.Text ?? "";
            set { if (GetComponent<UIText>() is { } t) t.Text = value; }
        }
    }
}
