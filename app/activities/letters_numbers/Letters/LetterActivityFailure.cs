using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>What a letter activity does when its content cannot be had: the error dialog over the menu it returns to.</summary>
    public static class LetterActivityFailure
    {
        public static void ReturnToMenu(Component owner, string menuScene)
        {
            owner.App().Services.Find<IDialogService>()?.ShowError(DialogString.ErrorUnspecified.GetLocalisedString());
            if (!SceneTransitions.LoadNow(menuScene)) owner.Runtime.Scenes.LoadScene(menuScene);
        }
    }
}
