/*
 * Holds the handlers for a shapes menu's controls, which open a section's first level or place a
 * bookshelf under a given parent, and restores normal time when disabled.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>Section buttons, a bookshelf panel and a time-scale reset for a shapes menu's controls.</summary>
    public sealed class MainMenu : Behaviour
    {
        public Wumblet.Engine.UI.Toggle? audioToggle;
        public Func<Transform, GameObject>? bookShelfPrefab;
        public Transform? bookshelfParentRect;

        protected override void OnDisable() => Time.TimeScale = 1f;

        public void GoToSection(int sectionIndex) => SceneLoader.In(this.App()).LoadFirstLevelInSection(sectionIndex);

        public void OpenBookshelf()
        {
            // Does nothing unless both the factory and its parent are set.
            if (bookShelfPrefab is not null && bookshelfParentRect is not null) bookShelfPrefab(bookshelfParentRect);
        }

        public void audioToggleValueChanged(bool isOn) { }
    }
}
