using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>A scene control that leaves for the main menu at once.</summary>
    public sealed class UnloadScript : Behaviour
    {
        public const string MainMenuScene = "SCN_MainMenu";

        public void PressBack() => this.Runtime.Scenes.LoadScene(MainMenuScene);
    }
}
