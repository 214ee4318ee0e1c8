using Tallowick.Core;
using Tallowick.PermissionManager;
using Wumblet.Engine;

/// <summary>
/// The permission screen shown before the splash scene: explains why the app wants to write to the device's storage
/// (to export the child's pictures), asks, asks once more after a refusal, and always continues to the splash scene.
/// A device that grants the permission already, or a parent who refused twice before, goes straight on.
/// </summary>
public sealed class AndroidPermissionsScreen : Behaviour
{
    public const string Permission = AndroidPermissionManager.WriteExternalStorage;
    public const string SplashScene = "SCN_SplashDefault";

    /// <summary>Screens above this diagonal (inches) get the tablet panels; 7.0 itself is a phone.</summary>
    public const float TabletMinimumInches = 7f;

    public GameObject? contextPanelTablets;
    public GameObject? contextPanelPhones;
    public GameObject? areYouSureTablets;
    public GameObject? areYouSurePhones;
    public float screenSizeInInches;

    private bool requestPending;
    private bool continued;

    /// <summary>True while a request waits for its answer.</summary>
    public bool IsRequestPending => requestPending;

    /// <summary>True once the screen has asked for the splash scene.</summary>
    public bool HasContinued => continued;

    protected override void Start()
    {
        if (AndroidPermissionManager.IsPermissionGranted(Permission) ||
            StoredSettings.GetInt(PlayerPrefKeys.UserDoesntWantToExportPicsPrefString, 0) == 1)
        {
            ContinueToSplash();
            return;
        }
        screenSizeInInches = ScreenSizeInInches(Screen.Width, Screen.Height, Screen.Dpi);
        Show(IsTablet(screenSizeInInches) ? contextPanelTablets : contextPanelPhones);
    }

    /// <summary>
    /// The screen diagonal in inches, to one decimal place (halves to the even neighbour), in single precision;
    /// infinite when the device reports 0 dots per inch.
    /// </summary>
    public static float ScreenSizeInInches(int width, int height, float dpi)
    {
        float diagonal = MathF.Sqrt((float)height * height + (float)width * width);
        float inches = diagonal / dpi;
        return MathF.Round(inches * 10f, MidpointRounding.ToEven) / 10f;
    }

    public static bool IsTablet(float inches) => inches > TabletMinimumInches;

    public void ShowFirstPermissionsDialogue()
    {
        Log.Info("Showing permissions dialogue");
        Request(ContinueToSplash, ShowAreYouSure);
    }

    public void ShowSecondPermissionsDialogue()
    {
        Log.Info("Showing second permissions dialogue");
        Request(ContinueToSplash, UserDoesntWantToExportPics);
    }

    public void ShowAreYouSure()
    {
        if (!this.Exists() || continued) return;
        Hide(contextPanelTablets);
        Hide(contextPanelPhones);
        Show(IsTablet(screenSizeInInches) ? areYouSureTablets : areYouSurePhones);
    }

    public void UserDoesntWantToExportPics()
    {
        StoredSettings.SetInt(PlayerPrefKeys.UserDoesntWantToExportPicsPrefString, 1);
        StoredSettings.Save();
        ContinueToSplash();
    }

    public void ContinueToSplash()
    {
        // Answers may come late (after the screen went on, or was destroyed): the splash scene is asked for once.
        if (continued || !this.Exists()) return;
        continued = true;
        try
        {
            this.Runtime.Scenes.LoadScene(SplashScene);
        }
        catch (ArgumentException e)
        {
            Log.Error("AndroidPermissionsScreen::ContinueToSplash - " + e.Message);
        }
    }

    private void Request(Action onGranted, Action onDenied)
    {
        // A second tap while the prompt is up asks nothing more.
        if (requestPending || continued) return;
        requestPending = true;
        AndroidPermissionManager.RequestPermission(Permission,
            () => { requestPending = false; onGranted(); },
            () => { requestPending = false; onDenied(); });
    }

    private static void Show(GameObject? panel)
    {
        if (panel.Exists()) panel.SetActive(true);
    }

    private static void Hide(GameObject? panel)
    {
        if (panel.Exists()) panel.SetActive(false);
    }
}
