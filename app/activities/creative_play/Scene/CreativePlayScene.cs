using System.Numerics;
using AssetBundles;
using Tallowick.Core;
using Velk.Core.UI;
using Velk.CreativePlay;
using Wumblet.App.Content;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The creative-play activity scene ("SCN_CreativePlay") and its ready-made object "CreativePlay", built in code and
/// registered under the creative-play bundle's path: a craft table with a sheet of drawing paper under the main
/// camera, the collage canvas, the tools, the touch slots, the sounds and strings, and the UI on its own camera (tissue
/// palette and tool menu, save and clear, the quit question).
/// </summary>
public static class CreativePlayScene
{
    public const string SceneName = "SCN_CreativePlay";
    /// <summary>The main camera's half height in world units on screens wide enough (about 16:10 and wider).</summary>
    public const float CameraSize = 5f;
    /// <summary>Room in UI canvas units kept free on each side of the paper for the tool buttons.</summary>
    public const float SideRoom = 150f;
    public const string StringsPath = "CreativePlay/CreativePlayStrings";
    public static readonly string[] SoundNames = { "SavePictureCamShutter", "CutOutPop", "TissueSwish", "ButtonTapGeneric", "CuttingFinished", "BrushTappedToSelect", "BrushTappedToUnselect", "CrayonTappedToSelect", "CrayonTappedToUnselect", "PaintBlobSelect", "ItemsGoToBin", "BinClose", "UndoTrash" };
    /// <summary>The sheet of paper: its corners in world units.</summary>
    public static readonly Vector2 PaperMin = new(-6.6f, -4.55f), PaperMax = new(6.6f, 2.95f);

    /// <summary>
    /// The main camera's half height for a screen of <paramref name="aspect"/> (width / height): <see cref="CameraSize"/>,
    /// or more on narrower screens, so that beside the paper <see cref="SideRoom"/> canvas units stay free on each side.
    /// </summary>
    public static float CameraSizeFor(float aspect)
    {
        float canvasWidth = UIMenu.CanvasHeight * aspect;
        float room = canvasWidth - 2f * SideRoom;
        float paperWidth = PaperMax.X - PaperMin.X;
        if (room <= 0f) return CameraSize * 2f;
        return MathF.Max(CameraSize, paperWidth * UIMenu.CanvasHeight / (2f * room));
    }

    /// <summary>The paper's rectangle in UI canvas units from the canvas's centre, seen by a camera of half height <paramref name="cameraSize"/>.</summary>
    public static (Vector2 min, Vector2 max) PaperOnCanvas(float cameraSize)
    {
        float k = UIMenu.CanvasHeight / (2f * cameraSize);
        return (PaperMin * k, PaperMax * k);
    }

    /// <summary>The drawing order of creative play's sorting layers, back to front (a project setting).</summary>
    public static readonly string[] SortingOrder =
    {
        "Background", "CanvasFlattened", "Shadows", "Cutouts", "BlendedPreviews", "BrushStrokes", "Default", "Tissues", "DashedLines",
    };

    public static string Bundle => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE);
    public static string Prefix => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE_PATH);

    public static void Register(SceneManager scenes)
    {
        if (!SortingLayers.Names.SequenceEqual(SortingOrder)) SortingLayers.Set(SortingOrder);
        var path = Prefix + CreativePlayController.ActivityTemplate;
        if (!Wumblet.Engine.Templates.Contains(path)) Wumblet.Engine.Templates.Register(path, Build);
        scenes.Register(SceneName, _ =>
        {
            var go = new GameObject("CreativePlayController");
            go.SetActive(false);
            go.AddComponent<CreativePlayController>().callInitAtStart = true;
            go.SetActive(true);
        });
        CreativePlayMenuScene.Register(scenes);
        CreativePlaySections.Register(scenes);
    }

    /// <summary>Builds the whole activity (inactive while it is wired, so every component wakes with its values set).</summary>
    public static GameObject Build()
    {
        var root = new GameObject("CreativePlay");
        root.SetActive(false);
        var assets = AppRuntimeContext.For(root.Runtime).Services.Find<IAssetManager>();

        // The main camera looks at the craft table.
        var camGo = Child(root, "Main Camera");
        camGo.Tag = "MainCamera";
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = CameraSizeFor((float)Screen.Width / Math.Max(1, Screen.Height));
        cam.BackgroundColor = Color.Hex("#D9A066");
        cam.CullingMask = ~(1 << 5);
        camGo.AddComponent<MainCamera>().mainCamera = cam;
        camGo.AddComponent<AudioListener>();
        BuildTable(root);

        var canvasGo = Child(root, "CollageCanvas");
        var canvas = canvasGo.AddComponent<CollageCanvas>();
        var dash = new Material(Shader.Find("Unlit/Transparent")!) { Name = "DashedLine", MainTexture = CraftTextures.Dash() };
        canvas.dashedLineMaterial = dash;
        canvas.highlightLineMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "HighlightLine", MainTexture = CraftTextures.ShadowBand(), Color = Wumblet.App.Core.Palette.SunnyYellow };
        canvas.shadowMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "CutoutShadow", MainTexture = CraftTextures.ShadowBand() };
        canvas.blendShader = Shader.Find("Unlit/TextureBlend");
        canvas.cutOutShader = Shader.Find("Unlit/Transparent");

        var tools = Child(root, "Tools").AddComponent<StatePatternTools>();
        tools.dashedLineMaterial = dash;
        tools.brushShader = Shader.Find("Unlit/Transparent");
        tools.smudgeTextures = PaintPanel.FingerTextures(assets, Bundle, Prefix);
        Child(root, "PaintController").AddComponent<PaintController>();
        Child(root, "InputManager").AddComponent<InputManager>().inputCamera = cam;

        AddSoundPlayer(root, assets, SoundNames);
        var strings = Child(root, "Localization").AddComponent<Localization>();
        strings.localizationDoc = AppData.Load<TextAsset>(StringsPath);
        var menu = Child(root, "MainMenu").AddComponent<MainMenu>();
        menu.templates = AppData.Load<MenuSetting>(MenuSetting.DataPath)?.PaintingTemplates() ?? new List<VornPaintingContent>();

        Child(root, "Tutorial").AddComponent<Tutorial>();
        var queue = Child(root, "BackButtonQueue").AddComponent<AndroidBackButtonQueue>();
        BuildUi(root, canvas, queue);
        tools.createMoveTool = owner => new MoveToolState(owner)
        {
            showCanvasBorder = () => UIMenu.In(owner.App())?.ShowCanvasBorder(),
            hideCanvasBorder = () => UIMenu.In(owner.App())?.HideCanvasBorder(),
        };
        root.SetActive(true);
        return root;
    }

    /// <summary>The gallery's export sound: not in the bundle, it comes from the app's data.</summary>
    public const string ExportSound = "SaveImageToCamRoll";
    public const string ExportSoundPath = "Audio/Effects/PictureExported";

    /// <summary>
    /// Creative play's sound player under <paramref name="parent"/>: the named clips from the creative-play bundle
    /// through <paramref name="assets"/> (none: without them) and the gallery's export sound.
    /// </summary>
    public static AudioManager AddSoundPlayer(GameObject parent, IAssetManager? assets, IEnumerable<string> names)
    {
        var audioGo = Child(parent, "AudioManager");
        var audio = audioGo.AddComponent<AudioManager>();
        audio.sfxAudioSource = audioGo.AddComponent<AudioSource>();
        var clips = names.Select(n =>
        {
            // Bundle paths are lower-cased; the player looks clips up by the names the code plays.
            var clip = assets?.GetAsset<AudioClip>(Bundle, Prefix + "Audio/" + n, true, new[] { ".wav" });
            if (clip is not null) clip.Name = n;
            return clip;
        }).ToList();
        if (AudioData.LoadClip(ExportSoundPath) is { } export)
        {
            export.Name = ExportSound;
            clips.Add(export);
        }
        audio.clips = clips.ToArray();
        audio.RebuildClips();
        return audio;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static MeshRenderer MeshObject(GameObject parent, string name, Mesh mesh, Material material, string layer, int order, float z)
    {
        var go = Child(parent, name);
        go.Transform.Position = new Vector3(0, 0, z);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A clockwise rounded rectangle.</summary>
    public static List<Vector2> RoundedRect(Vector2 min, Vector2 max, float radius, int steps = 6)
    {
        var pts = new List<Vector2>();
        void Corner(Vector2 c, float from)
        {
            for (int i = 0; i <= steps; i++)
            {
                float a = (from - 90f * i / steps) * MathF.PI / 180f;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        Corner(new Vector2(min.X + radius, min.Y + radius), 270f);
        Corner(new Vector2(min.X + radius, max.Y - radius), 180f);
        Corner(new Vector2(max.X - radius, max.Y - radius), 90f);
        Corner(new Vector2(max.X - radius, min.Y + radius), 0f);
        pts.Reverse();
        if (!Geometry.IsOrderClockWise(pts)) pts.Reverse();
        return pts;
    }

    private static Mesh Filled(List<Vector2> outline, float uvScale, Vector2 uvOffset = default)
    {
        var pts = outline.ToArray();
        var mesh = new Mesh { Name = "Filled" };
        mesh.SetVertices(pts.Select(p => new Vector3(p, 0)).ToArray());
        mesh.SetUVs(0, pts.Select(p => p * uvScale + uvOffset).ToArray());
        mesh.SetTriangles(Geometry.Triangulate(pts), 0);
        return mesh;
    }

    private static void BuildTable(GameObject root)
    {
        var table = Child(root, "CraftTable");
        var wood = new Material(Shader.Find("Unlit/Transparent")!) { Name = "Wood", MainTexture = CraftTextures.Wood(512) };
        var boardOutline = new List<Vector2> { new(-12, -8), new(-12, 8), new(12, 8), new(12, -8) };
        MeshObject(table, "Wood", Filled(boardOutline, 1f / 24f, new Vector2(0.5f, 0.5f)), wood, "Background", 0, 6f);
        var paperOutline = RoundedRect(PaperMin, PaperMax, 0.35f);
        var shadowMat = new Material(Shader.Find("Unlit/Transparent")!) { Name = "PaperShadow", MainTexture = CraftTextures.ShadowBand(), Color = new Color(0.35f, 0.2f, 0.08f, 0.45f) };
        var shadow = new MyShadowLine(paperOutline.Select(p => p + new Vector2(0.08f, -0.12f)).ToList(), shadowMat, 0.45f);
        shadow.gameObject.Transform.SetParent(table.Transform, false);
        shadow.gameObject.Transform.Position = new Vector3(0, 0, 5f);
        shadow.SetSortingLayerAndOrder("Background", 1);
        var paper = new Material(Shader.Find("Unlit/Transparent")!) { Name = "Paper", MainTexture = CraftTextures.Paper() };
        MeshObject(table, "Paper", Filled(paperOutline, 1f / 3f), paper, "Background", 2, 4f);
    }

    /// <summary>The widest the save and clear buttons get, their height, and the margin kept to the paper and the window's edge.</summary>
    public const float SaveClearMaxWidth = 190f, SaveClearHeight = 84f, SaveClearMargin = 12f;

    /// <summary>
    /// The save and clear buttons' size and their places (from the canvas's bottom-right corner, pivot there) on a screen
    /// of <paramref name="aspect"/>: centred in the room right of the paper, save level with the paint-tools button and
    /// clear above it.
    /// </summary>
    public static (Vector2 size, Vector2 save, Vector2 clear) SaveAndClearPlaces(float aspect)
    {
        float canvasWidth = UIMenu.CanvasHeight * aspect;
        var (_, paperMax) = PaperOnCanvas(CameraSizeFor(aspect));
        float room = canvasWidth / 2f - paperMax.X;
        float width = Math.Clamp(room - 2f * SaveClearMargin, 40f, SaveClearMaxWidth);
        float x = -(room - width) / 2f;
        float bottom = ToolMenuBuilder.ToolColumnBottom + (ToolMenuBuilder.AreaButtonSize - SaveClearHeight) / 2f;
        float step = ToolMenuBuilder.AreaButtonSize + ToolMenuBuilder.ToolColumnGap;
        return (new Vector2(width, SaveClearHeight), new Vector2(x, bottom), new Vector2(x, bottom + step));
    }

    private static Button RoundButton(Transform parent, string name, string key, Color colour, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var button = UIFactory.CreateButton(parent, name, "", size, colour, Color.White, 34);
        var rt = button.GameObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        var label = button.GameObject.GetComponentInChildren<UIText>(true)!;
        // A longer word in another language shrinks to fit the button rather than running out of it.
        label.WordWrap = false;
        label.FontSizeMax = label.FontSize;
        label.FontSizeMin = label.FontSize * 0.5f;
        label.EnableAutoSizing = true;
        label.GameObject.AddComponent<LocalizedText>().key = key;
        return button;
    }

    private static void BuildUi(GameObject root, CollageCanvas collage, AndroidBackButtonQueue queue)
    {
        var uiGo = Child(root, "UICamera");
        var uiCam = uiGo.AddComponent<Camera>();
        uiCam.Orthographic = true;
        uiCam.ClearFlags = CameraClearFlags.Depth;
        uiCam.CullingMask = 0;
        uiGo.AddComponent<UICamera>().uiCamera = uiCam;
        collage.uiCamera = uiCam;

        var ui = UIFactory.CreateCanvas("CreativePlayUI", new Vector2(1366, 768), match: 1f);
        ui.Transform.SetParent(uiGo.Transform, false);
        ui.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.WorldCamera = uiCam;
        ui.GameObject.AddComponent<ScreenSetting>();
        var uiRoot = ui.Transform;

        // Save and clear stand one above the other in the room right of the paper, mirroring the area buttons on the
        // left, above the bin's corner; as wide as that room lets them be.
        var (size, saveAt, clearAt) = SaveAndClearPlaces(UIMenu.canvasSize.X / UIMenu.canvasSize.Y);
        var save = RoundButton(uiRoot, "SaveButton", "SaveToGallery", UIMenu.ExportDisabledFace, size, new Vector2(1, 0), saveAt);
        save.OnClick.AddListener(() => collage.SavePictureToGallery());
        save.Interactable = false;
        var clear = RoundButton(uiRoot, "ClearButton", "ClearCanvas", Wumblet.App.Core.Palette.DeepBlue, size, new Vector2(1, 0), clearAt);
        clear.OnClick.AddListener(() =>
        {
            AudioManager.In(collage.App())?.PlayOneShot("ButtonTapGeneric");
            collage.ClearCanvas();
        });

        var menu = ToolMenuBuilder.Build(ui, collage, save);
        menu.hiddenWithToolButtons.Add(clear.GameObject);
        PaintPanel.Build(menu.paintPanelRect!.Transform);

        // The back key's bottom button: back to the creative-play menu through the navigation overlay.
        var back = UIFactory.CreateRect("BackToMenuButton", uiRoot, Vector2.Zero).GameObject.AddComponent<Button>();
        back.OnClick.AddListener(() => (back.App().Services.Find<Velk.Core.UI.Navigation.IUIOverlay>() as Tallowick.Inputs.IHardwareButtonListener)?.BackButton());
        back.GameObject.AddComponent<BackButtonRegister>();

        // The trash: the bin in the corner and the undo panel.
        TrashUi.BuildBin(uiRoot);
        collage.tempUndoTrashPanel = TrashUi.BuildUndoPanel(uiRoot, collage.UndoTrash);

        queue.confirmQuitDialogue = BuildQuitQuestion(uiRoot, queue);

        // The tutorial's hand, over everything but the quit question (while that is open the hand stays away).
        HintBuilder.Build(uiRoot, queue.confirmQuitDialogue);
        queue.confirmQuitDialogue.Transform.SetAsLastSibling();
    }

    private static GameObject BuildQuitQuestion(Transform uiRoot, AndroidBackButtonQueue queue)
    {
        var shade = UIFactory.CreateImage(uiRoot, "QuitQuestion", Vector2.Zero, new Color(0.1f, 0.12f, 0.25f, 0.45f));
        shade.RectTransform.Stretch();
        var panel = UIFactory.CreatePanel(shade.Transform, "Panel", new Vector2(620, 320), Wumblet.App.Core.Palette.Cream);
        var text = UIFactory.CreateText(panel.Transform, "Question", "", 40, Wumblet.App.Core.Palette.Ink, new Vector2(560, 150));
        text.RectTransform.AnchoredPosition = new Vector2(0, 60);
        text.GameObject.AddComponent<LocalizedText>().key = "QuitQuestion";
        var yes = RoundButton(panel.Transform, "YesButton", "QuitYes", Wumblet.App.Core.Palette.LeafGreen, new Vector2(200, 84), new Vector2(0.5f, 0), new Vector2(-120, 36));
        yes.OnClick.AddListener(queue.QuitApp);
        var no = RoundButton(panel.Transform, "NoButton", "QuitNo", Wumblet.App.Core.Palette.BerryPink, new Vector2(200, 84), new Vector2(0.5f, 0), new Vector2(120, 36));
        no.OnClick.AddListener(() => shade.GameObject.SetActive(false));
        no.GameObject.AddComponent<BackButtonRegister>();
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }
}
