/// <summary>What the update screen of the splash scene draws; the view is built with the shell.</summary>
public interface IAppStoreUpdateScreen
{
    /// <summary>Shows the screen; its store button runs <paramref name="goToStore"/>, its other button <paramref name="carryOn"/>.</summary>
    void ShowUpdateScreen(string version, Action goToStore, Action carryOn);

    void HideUpdateScreen();
}
