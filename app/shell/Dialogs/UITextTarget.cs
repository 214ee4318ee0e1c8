using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Dialogs;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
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
