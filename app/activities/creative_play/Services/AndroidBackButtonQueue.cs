using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// Creative play's back-key stack of buttons: the back key clicks the button registered last (it stays on the stack);
/// with no button registered it shows the quit question. While it lives it stands on the app's back-key stack just
/// above the navigation overlay, so the key reaches it first.
/// </summary>
public sealed class AndroidBackButtonQueue : Behaviour, IHardwareButtonListener
{
    /// <summary>Above the screens' layer (the overlay), below dialogs.</summary>
    public const int Layer = BackKeyLayers.ScreenLayer + 100;

    public readonly List<Button> backButtonsQueue = new();
    public GameObject? confirmQuitDialogue;

    public static AndroidBackButtonQueue? Instace
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<AndroidBackButtonQueue>();
    }

    public int BackKeyLayer => Layer;

    private IHardwareButtonService? Buttons => this.App().Services.Find<IHardwareButtonService>();

    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnEnable() => Buttons?.PushListener(this);

    protected override void OnDisable() => Buttons?.PopListener(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    /// <summary>The back key (from the app's back-key stack, or read directly when no such service runs).</summary>
    public void BackButton()
    {
        if (backButtonsQueue.Count == 0)
        {
            confirmQuitDialogue?.SetActive(true);
            return;
        }
        backButtonsQueue[^1].OnClick.Invoke();
    }

    protected override void Update()
    {
        if (Buttons is null && Input.BackKeyDown) BackButton();
    }

    public void AddButton(Button button)
    {
        backButtonsQueue.RemoveAll(b => ReferenceEquals(b, button));
        backButtonsQueue.Add(button);
    }

    public void RemoveButton(Button button) => backButtonsQueue.RemoveAll(b => ReferenceEquals(b, button));

    public void QuitApp()
    {
        Log.Info("QuitApp()");
        Application.Quit();
    }
}
