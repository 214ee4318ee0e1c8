/*
 * Starts and winds down a creative-play session for one queued template index. Start switches the
 * music and, when callInitAtStart is set, runs Init, which reads the index, loads the settings,
 * builds the activity and then copies settings into its objects and into static fields of other
 * classes. A missing piece ends in Fail before anything is built. On success the index goes to
 * MainMenu while TouchBackOn waits out the overlay. Free later releases the event system made here
 * and the run-time clones.
 */
using System.Collections;
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Velk.RUR123.Messaging;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// Entry of "SCN_CreativePlay": takes the template index queued on "LoadArtTemplate", loads the menu and game
/// settings, builds the activity from its ready-made object, fades the overlay in while touch stays off, and hands the
/// index to the template menu. Anything missing (the index, a settings asset, the activity) is logged, the child sees
/// the error dialog, and the app returns to the creative-play menu.
/// </summary>
public sealed class CreativePlayController : SingletonBehaviour<CreativePlayController>
{
    public const string TemplateChannel = "LoadArtTemplate";
    public const string MenuScene = "SCN_CreativePlay_Menu";
    public const string ActivityTemplate = "CreativePlay";
    public const string GameSettingName = "GameSetting";
    public const string MusicChannel = "CreativePlayMusic";
    public const string BackgroundMusicChannel = "BackgroundMusic";

    public bool callInitAtStart;
    public bool forceTutorial;
    public TissuePallette? tissuePallette;
    public PaintPallette? paintPallette;
    public Template? eventSystemPrefab;
    /// <summary>
    /// Set when Init had to create an event system; it stays null if a scene already had one, so
    /// Free leaves that one alone.
    /// </summary>
    public GameObject? cloneEventSystem;
    public GameSetting? gameSetting;
    public MenuSetting? menuSetting;
    /// <summary>
    /// In seconds. The overlay and TouchBackOn both use it, so touch returns as the transition
    /// ends.
    /// </summary>
    public float overlayTransitionTime = 2.5f;

    /// <summary>True once <see cref="Init"/> built the activity.</summary>
    public bool Initialised { get; private set; }

    /// <summary>
    /// Null when the service is not registered. Callers here carry on without it, but with no asset
    /// manager the game settings stay null and Init fails.
    /// </summary>
    private T? Service<T>() where T : class => this.App().Services.Find<T>();

    protected override void Start()
    {
        if (Service<IAudioManagementService>() is { MusicEnabled: true } audio)
        {
            audio.PlayRandomClip(MusicChannel);
            audio.SetAudioState(AudioState.On, 1f);
        }
        if (callInitAtStart) Init();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Service<IAudioManagementService>()?.PlayRandomClip(BackgroundMusicChannel);
    }

    public void Init()
    {
        // No index queued (the scene opened by itself, a deep link) is an expected case: its own error line, no exception.
        var messaging = MessagingManager.In(this.App());
        var message = messaging.HasQueueItems(TemplateChannel) ? messaging.DequeueMessage(TemplateChannel) : null;
        // The payload may be the message itself or sit in its m_Data. The message has already left
        // the queue, so running Init again needs a new one.
        if ((message as ActivitySettingsEvent ?? message?.m_Data as ActivitySettingsEvent) is not { } payload)
        {
            Log.Error("CreativePlayController::Init - Failed to get template id");
            Log.Error("CreativePlayController::Init - " + (message is null ? "nothing is queued on " + TemplateChannel : "the message on " + TemplateChannel + " is not an activity settings payload"));
            Fail("no template index");
            return;
        }
        int templateIndex = payload.selectedIndex;

        var bundle = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE);
        var prefix = PlayerPrefKeys.RemoteBuild ? AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE_PATH) : "";
        menuSetting = AppData.Load<MenuSetting>(MenuSetting.DataPath);
        var assets = Service<IAssetManager>();
        gameSetting = assets?.GetAsset<GameSetting>(bundle, prefix + GameSettingName, true, new[] { ".asset" });
        Template? activity = null;
        // With RemoteBuild set, this key equals the path under which CreativePlayScene.Register
        // stored its Build method, so the activity is made in code. The asset manager is asked for
        // a prefab when no template has the key.
        if (!Wumblet.Engine.Templates.TryGet(prefix + ActivityTemplate, out activity))
            activity = assets?.GetAsset<Template>(bundle, prefix + ActivityTemplate, true, new[] { ".prefab" });
        if (menuSetting is null || gameSetting is null || activity is null)
        {
            Fail(menuSetting is null ? "the menu settings are missing" : gameSetting is null ? "the game settings are missing" : "the activity is missing");
            return;
        }
        forceTutorial = menuSetting.forceTutorial;
        // Instantiating activates the built objects, so the tutorial flag has to be in place
        // before they wake.
        Tutorial.forceTutorial = forceTutorial;
        activity.Instantiate();
        tissuePallette = gameSetting.tissuePallette;
        paintPallette = gameSetting.paintPallette;
        eventSystemPrefab = gameSetting.eventSystemPrefab;
        if (GameObject.FindInScenes<EventSystem>() is null)
        {
            cloneEventSystem = eventSystemPrefab?.Instantiate() ?? UIFactory.CreateEventSystem().GameObject;
        }
        UIMenu.startWithPaintActivity = menuSetting.startWithPaintActivity;
        MainCamera.depth = menuSetting.mainCameraDepth;
        // The UI camera built by CreativePlayScene clears depth but not colour, so it must draw
        // after the main camera or the table would cover the UI.
        UICamera.depth = menuSetting.UICameraDepth;
        if (CollageCanvas.In(this.App()) is { } canvas)
        {
            canvas.tissuePallette = tissuePallette;
            canvas.PoolTissueMaterials(tissuePallette?.sprites.Length ?? 0);
        }
        if (tissuePallette is not null) PalletteScroll.In(this.App())?.Init(tissuePallette);
        PaintToolsPallette.paintPallette = paintPallette;
        this.App().GetInstance<PaintToolsPallette>()?.Init();
        if (paintPallette is not null) PaintController.Existing?.SetPaintPallette(paintPallette);
        var input = InputManager.In(this.App());
        // Touch goes off here, past the last call to Fail, so a failed start does not leave input
        // disabled.
        if (input is not null) input.Enabled = false;
        Service<IUIOverlay>()?.Show(new LoadSceneContext(MenuScene, null, false, false), UIOverlayTransitionType.FORWARD, overlayTransitionTime);
        StartCoroutine(TouchBackOn());
        Initialised = true;
        // Runs after the palettes, canvas and camera depths are set, so opening the template finds
        // them configured.
        MainMenu.In(this.App())?.TemplateClicked(templateIndex);
    }

    private IEnumerator TouchBackOn()
    {
        yield return new WaitForSeconds(overlayTransitionTime);
        // Looked up again because the input manager may have gone during the wait.
        if (InputManager.In(this.App()) is { } input) input.Enabled = true;
        yield return null;
    }

    /// <summary>The activity cannot start: logged, the error dialog, and back to the creative-play menu.</summary>
    private void Fail(string reason)
    {
        Log.Error("CreativePlayController::Init - cannot start creative play: " + reason);
        Service<IDialogService>()?.ShowError(DialogString.ErrorUnspecified.GetLocalisedString(), SceneTransitions.FailedLoadErrorCode, null);
        var scenes = Runtime.Scenes;
        // If the menu scene is not registered, the general load-failure path takes over.
        if (scenes.Contains(MenuScene)) scenes.LoadScene(MenuScene);
        else SceneTransitions.LoadFailed(reason);
    }

    public override void Free()
    {
        gameSetting = null;
        if (cloneEventSystem.Exists()) Destroy(cloneEventSystem);
        cloneEventSystem = null;
        var clones = CloneObjectsController.In(this.App());
        clones.Clear();
        clones.Free();
        base.Free();
    }
}
