using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>A tab button: selected, it is not pressable and its label is white; unselected, its label takes its own colour back.</summary>
    public sealed class ParentCenterMenuTab : Behaviour
    {
        public UIText? text;
        public Button? button;
        public Color textColor;

        protected override void Awake()
        {
            button = GetComponent<Button>();
            text = GameObject.GetComponentInChildren<UIText>(includeInactive: true);
            if (text is not null) textColor = text.Color;
        }

        public void Select()
        {
            if (button is not null) button.Interactable = false;
            if (text is not null) text.Color = Color.White;
        }

        public void Unselect()
        {
            if (button is not null) button.Interactable = true;
            if (text is not null) text.Color = textColor;
        }
    }
}
