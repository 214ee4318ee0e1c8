/*
 * Works as a row of tabs. Start wires the buttons, switches their images and panels off and
 * selects the first entry to show through ButtonClicked, the same method the buttons call.
 * currentInstance remembers the open entry, so a click only has to close that one and open the new
 * one.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>Buttons that each show their own panel, one at a time (the selected button's image lights up).</summary>
    public sealed class TextSwitcher : Behaviour
    {
        public sealed class TextInstance
        {
            public Button? button;
            public Image? selectedImage;
            public GameObject? selectedPanel;
        }

        public List<TextInstance> instances = new();
        public int defaultIndex;
        public TextInstance? currentInstance;

        protected override void Start()
        {
            // Counts the complete entries at the head of the list; the first without a button or
            // panel ends the loop, and those after it stay unwired.
            int wired = 0;
            foreach (var instance in instances)
            {
                if (instance.button is null || instance.selectedPanel is null) break;
                var i = instance;
                instance.button.OnClick.AddListener(() => ButtonClicked(i));
                if (instance.selectedImage is not null) instance.selectedImage.Enabled = false;
                instance.selectedPanel.SetActive(false);
                wired++;
            }
            if (instances.Count == 0)
            {
                Destroy(this);
                return;
            }
            // With three of five entries wired, a defaultIndex of 2 is taken, while 3 or -1 falls
            // back to entry 0.
            ButtonClicked(defaultIndex >= 0 && defaultIndex < wired ? instances[defaultIndex] : instances[0]);
        }

        public void ButtonClicked(TextInstance instance)
        {
            // A second click on the open entry leaves it open.
            if (ReferenceEquals(instance, currentInstance)) return;
            if (currentInstance is not null)
            {
                currentInstance.selectedPanel?.SetActive(false);
                if (currentInstance.selectedImage is not null) currentInstance.selectedImage.Enabled = false;
            }
            currentInstance = instance;
            instance.selectedPanel?.SetActive(true);
            if (instance.selectedImage is not null) instance.selectedImage.Enabled = true;
        }
    }
}
