/*
 * Exercises the collage canvas without the full activity, together with the small services around
 * it: the clone registry, localised strings, sound effects, the back-button queue, screen sizing,
 * the sampling camera and the menu settings loader. Tests that touch engine objects open an
 * AppTestHost, build the component by hand and call it directly. Destruction and multi-frame work
 * finish only as frames pass, so they call app.Step before checking that an object is gone or a
 * save has ended. The remaining tests call static functions with plain numbers or enum values.
 */
using System.Numerics;
using Tallowick.Localisation;
using Tallowick.Core;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The collage canvas's rules on its own, and creative play's strings, sounds, back key and screen settings.</summary>
public class CanvasAndServicesTests
{
    /// <summary>
    /// A unit square given as four corners in clockwise order, with the first point not repeated.
    /// Squares with neighbouring x values share an edge but do not overlap.
    /// </summary>
    private static List<Vector2> Square(float x) => new() { new(x, 0), new(x, 1), new(x + 1, 1), new(x + 1, 0) };

    /// <summary>
    /// Pools the materials straight away, because a cut names its tissue by index; with the default
    /// of two, the usable indices are 0 and 1.
    /// </summary>
    private static CollageCanvas Canvas(int tissues = 2)
    {
        var canvas = new GameObject("CollageCanvas").AddComponent<CollageCanvas>();
        canvas.PoolTissueMaterials(tissues);
        return canvas;
    }

    /// <summary>
    /// The rows pin the edges: API level 20 is low-end even with plenty of memory, while from 21 on
    /// memory decides, with 1099 low and 1100 not. Unknown values count as not low-end.
    /// </summary>
    [Theory]
    [InlineData(20, 2000, true)]
    [InlineData(21, 1099, true)]
    [InlineData(21, 1100, false)]
    [InlineData(null, null, false)]
    public void Old_or_small_devices_keep_fewer_cut_outs(int? api, int? memory, bool lowEnd) =>
        Assert.Equal(lowEnd, CollageCanvas.IsLowEnd(api, memory));

    [Fact]
    public void At_the_limit_a_new_cut_drops_the_oldest_loose_shape_or_the_oldest_glued_one_when_any_is_glued()
    {
        using var app = new AppTestHost();
        var canvas = Canvas();
        canvas.maxCutOutShapes = 30;
        var first = canvas.CutOutNewShape(Square(0), 0)!;
        var second = canvas.CutOutNewShape(Square(1), 1)!;
        // One material per tissue, made by its first cut.
        Assert.Same(canvas.sharedMaterials[0], first.solidBaseRenderer.SharedMaterial);
        Assert.NotSame(canvas.sharedMaterials[0], canvas.sharedMaterials[1]);
        // With the two cuts above this makes exactly 30 shapes, the limit, so nothing has been
        // dropped yet. Alternating i % 2 shows that later cuts reuse the material of their tissue.
        for (int i = 2; i < 30; i++) Assert.Same(canvas.sharedMaterials[i % 2], canvas.CutOutNewShape(Square(i), i % 2)!.solidBaseRenderer.SharedMaterial);
        Assert.Equal(30, canvas.cutoutShapes.Count);
        // The 31st cut. Nothing is glued on this canvas, so the oldest loose shape has to make
        // room and the count stays at 30.
        canvas.CutOutNewShape(Square(30), 0);
        Assert.Equal(30, canvas.cutoutShapes.Count);
        Assert.DoesNotContain(first, canvas.cutoutShapes);
        // The shape leaves the list at once, but its GameObject is gone only after a frame.
        app.Step();
        Assert.False(first.gameObject.Exists());

        // 10 glued and 20 loose: the oldest glued one goes.
        var fresh = Canvas();
        fresh.maxCutOutShapes = 30;
        for (int i = 0; i < 10; i++) fresh.CutOutNewShape(Square(i), 0);
        fresh.GlueShapesTogether();
        var oldestGlued = fresh.gluedShapes.First!.Value;
        // Takes the glued shapes out of the loose list so that each one is counted once: 10 glued
        // and then 20 loose make the limit of 30.
        foreach (var s in fresh.gluedShapes) fresh.cutoutShapes.Remove(s);
        for (int i = 0; i < 20; i++) fresh.CutOutNewShape(Square(10 + i), 1);
        var oldestLoose = fresh.cutoutShapes.First!.Value;
        // Only 20 shapes are loose here, so a drop at this point shows that the limit covers both
        // lists together. A glued shape goes first, even though loose ones exist.
        fresh.CutOutNewShape(Square(40), 1);
        Assert.Equal(9, fresh.gluedShapes.Count);
        Assert.DoesNotContain(oldestGlued, fresh.gluedShapes);
        Assert.Contains(oldestLoose, fresh.cutoutShapes);
        Assert.Equal(1, StoredSettings.GetInt(CollageCanvas.CuttingOutShapesFiguredOutKey));
    }

    [Fact]
    public void Shadows_take_the_tissue_colour_with_the_palettes_alpha_for_alphas_of_zero_or_one_and_black_beyond_the_list()
    {
        // Three colours with alpha 0, 0.5 and 1. Only the 0.5 is kept as a deliberate value; 0 and
        // 1 are replaced by the palette's 0.4. Index 7 lies past the end and gives black, also at
        // 0.4, instead of throwing.
        var palette = new TissuePallette { alpha = 0.4f, colors = new[] { new Color(1, 0, 0, 0), new Color(0, 1, 0, 0.5f), new Color(0, 0, 1, 1) } };
        Assert.Equal(new Color(1, 0, 0, 0.4f), CollageCanvas.ShadowColour(palette, 0));
        Assert.Equal(new Color(0, 1, 0, 0.5f), CollageCanvas.ShadowColour(palette, 1));
        Assert.Equal(new Color(0, 0, 1, 0.4f), CollageCanvas.ShadowColour(palette, 2));
        Assert.Equal(new Color(0, 0, 0, 0.4f), CollageCanvas.ShadowColour(palette, 7));
    }

    [Fact]
    public void A_second_template_replaces_the_first_outline_and_saving_before_no_template_leaves_an_empty_canvas()
    {
        using var app = new AppTestHost();
        var canvas = Canvas();
        var piece = new Mesh { Name = "Box" };
        // The outline repeats its first point to close the loop, giving five vertices.
        piece.SetVertices(Square(0).Append(new Vector2(0, 0)).Select(p => new Vector3(p, 0)).ToArray());
        // The null mesh must be skipped. The scale and offset are chosen so that both show up in
        // the outline checked below.
        var a = new VornPaintingContent { activityName = "A", meshes = new Mesh?[] { piece, null }, scaleMultiplier = 2f, posOffset = new Vector2(1, 0) };
        canvas.ShowTemplate(a);
        var first = canvas.activeTemplate!;
        Assert.Equal(new Vector3(0, -1.2f, 0), first.Transform.Position);
        var line = first.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal("Box", line.GameObject.Name);
        // Corner 2 of the square is (1, 1). Scaled by 2 and moved by the offset (1, 0) it becomes
        // (3, 2), and the template's own position lowers it by 1.2 to (3, 0.8).
        Assert.Equal(new Vector2(3, 2f + -1.2f), canvas.TemplatePieceOutlines()[0][2]);
        canvas.ShowTemplate(new VornPaintingContent { activityName = "B", meshes = new Mesh?[] { piece } });
        // The first template is destroyed by the second ShowTemplate, which takes effect once a
        // frame has passed.
        app.Step();
        Assert.False(first.Exists());
        Assert.Equal("Template-B", canvas.activeTemplate!.Name);
        // While a tissue is down the outline moves to the DashedLines sorting layer; pulling the
        // tissue up puts it back to Default at order 999.
        canvas.TissuePulledDown(null);
        Assert.Equal("DashedLines", canvas.activeTemplate.GetComponentInChildren<MeshRenderer>()!.SortingLayerName);
        canvas.TissuePulledUp();
        Assert.Equal(("Default", 999), (canvas.activeTemplate.GetComponentInChildren<MeshRenderer>()!.SortingLayerName, canvas.activeTemplate.GetComponentInChildren<MeshRenderer>()!.SortingOrder));

        // Gives the canvas something to lose, so that a failed save can be told apart from a
        // successful one.
        canvas.CutOutNewShape(Square(0), 0);
        // A save that fails keeps the picture and its outline: nothing the child made is cleared unsaved.
        ServiceContainer.AddService<IGalleryStorage>(new RefusingStorage());
        canvas.SavePictureAndShowTemplate(null);
        app.Step(8);
        Assert.Single(canvas.cutoutShapes);
        Assert.Equal("Template-B", canvas.activeTemplate!.Name);
        // Without a registered storage the same call goes through. The null template then means
        // that nothing replaces the old outline, so shapes, outline and template data are all
        // cleared.
        ServiceContainer.RemoveService<IGalleryStorage>();
        canvas.SavePictureAndShowTemplate(null);
        app.Step(8);
        Assert.Empty(canvas.cutoutShapes);
        Assert.False(canvas.activeTemplate.Exists());
        Assert.Null(canvas.currentTemplateData);
    }

    /// <summary>
    /// Reports failure through its return value alone, without throwing, so the canvas has to check
    /// the result before it clears anything.
    /// </summary>
    private sealed class RefusingStorage : IGalleryStorage
    {
        public bool SaveImageAndThumb(Texture2D fullTexture, Texture2D thumbTexture) => false;
    }

    [Fact]
    public void The_clone_registry_clears_what_is_still_alive()
    {
        using var app = new AppTestHost();
        var clones = CloneObjectsController.Instance;
        var a = new GameObject("a");
        var b = new GameObject("b");
        clones.AddClone(a);
        clones.AddClone(b);
        // Destroyed without telling the registry, so Clear has to cope with a dead object as well
        // as the living b.
        EngineObject.Destroy(a);
        app.Step();
        clones.Clear();
        Assert.Empty(clones.list);
        app.Step();
        Assert.False(b.Exists());
        // Clear empties the registry but keeps the instance; Free gives the instance up, and the
        // next access after a frame makes a new one.
        Assert.Same(clones, CloneObjectsController.Instance);
        clones.Free();
        app.Step();
        Assert.NotSame(clones, CloneObjectsController.Instance);
    }

    /// <summary>
    /// Each entry covers one rule: a plain translation, an entry nested in a group with an empty
    /// French text, a repeated id, and an entry with no id.
    /// </summary>
    private const string Table = """
        <strings>
          <string id="hello"><en>Hello</en><fr>Bonjour</fr></string>
          <group><string id="late"><fr></fr><en>Late</en></string></group>
          <string id="hello"><en>Second</en></string>
          <string><en>no id</en></string>
        </strings>
        """;

    /// <summary>
    /// French has an element for "late", though an empty one, so the result is empty and not the
    /// English text. Japanese has no element at all, so it falls back to English and is the one
    /// case that logs a missing translation.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "Bonjour", "", false)]
    [InlineData(SystemLanguage.Japanese, "Hello", "Late", true)]
    [InlineData(SystemLanguage.English, "Hello", "Late", false)]
    public void Strings_come_in_the_device_language_or_fall_back_to_english_and_the_first_entry_of_an_id_wins(SystemLanguage lang, string hello, string late, bool reportsMissing)
    {
        using var app = new AppTestHost();
        using var logs = new LogCapture();
        var table = new GameObject("Strings").AddComponent<Localization>();
        table.Load(lang, new TextAsset(System.Text.Encoding.UTF8.GetBytes(Table), "Strings"));
        Assert.Equal(hello, table.GetLocalizedString("hello"));
        Assert.Equal(late, table.localizedDictionary["late"]);
        // Only "hello" and "late" are stored; the repeated id and the entry without an id add
        // nothing.
        Assert.Equal(2, table.localizedDictionary.Count);
        Assert.Equal(reportsMissing, logs.Contains("Missing translation for: Japanese"));
        // An unknown key gives an empty string and a log line, so a caller can show the result
        // without a null check.
        Assert.Equal("", table.GetLocalizedString("nothing"));
        Assert.True(logs.Contains("nothing - No such key in document!"));
    }

    [Fact]
    public void Languages_map_to_suffixes_and_back()
    {
        Assert.Equal("zh_Hans", Localization.ConvertSystemLanguageToLangSufix(SystemLanguage.Chinese));
        // The suffix for Turkish is "tu", not the ISO code "tr", so string tables must use the
        // same spelling. Dutch has no suffix of its own and becomes English.
        Assert.Equal("tu", Localization.ConvertSystemLanguageToLangSufix(SystemLanguage.Turkish));
        Assert.Equal("en", Localization.ConvertSystemLanguageToLangSufix(SystemLanguage.Dutch));
        // The way back is not exact: ga gives English, and pt_BR loses its region.
        Assert.Equal(SystemLanguage.English, Localization.ConvertLanguageToSystemLanguage(Localization.Language.ga));
        Assert.Equal(SystemLanguage.Portuguese, Localization.ConvertLanguageToSystemLanguage(Localization.Language.pt_BR));
    }

    [Fact]
    public void Effects_play_by_name_stay_silent_when_switched_off_and_remember_the_switch()
    {
        using var app = new AppTestHost();
        using var logs = new LogCapture();
        var go = new GameObject("Audio");
        // Kept inactive while the source and clips are assigned, so that the player's start-up
        // runs with them in place once the object is activated.
        go.SetActive(false);
        var player = go.AddComponent<AudioManager>();
        player.sfxAudioSource = go.AddComponent<Wumblet.Engine.Audio.AudioSource>();
        player.clips = new Wumblet.Engine.Audio.AudioClip?[] { Wumblet.Engine.Audio.AudioClip.FromSamples("pop", new float[480], 1, 48000) };
        go.SetActive(true);
        app.Step();
        // The default of -1 tells a stored 1 apart from a setting that was never written: starting
        // up stores the switch as on.
        Assert.Equal(1, StoredSettings.GetInt(AudioManager.SfxOnKey, -1));
        player.PlayOneShot("missing");
        Assert.True(logs.Contains("missing: No such key in dictionary!!!!"));
        player.SFXOn = false;
        Assert.Equal(0, StoredSettings.GetInt(AudioManager.SfxOnKey));
        logs.Clear();
        // With effects off even an unknown name logs nothing, so the switch is tested before the
        // name is looked up.
        player.PlayOneShot("missing");
        player.PlayOneShot("pop");
        Assert.False(logs.Contains("No such key in dictionary"));
        // A second player while the first lives removes itself.
        var other = new GameObject("Audio2").AddComponent<AudioManager>();
        app.Step();
        Assert.False(other.GameObject.Exists());
        Assert.Same(player, AudioManager.Instance);
    }

    [Fact]
    public void The_back_key_clicks_the_button_registered_last_and_then_the_one_below()
    {
        using var app = new AppTestHost();
        var queue = new GameObject("Queue").AddComponent<AndroidBackButtonQueue>();
        var clicks = new List<string>();
        Button Make(string name)
        {
            var go = new GameObject(name);
            // The button gets its listener and its register component while inactive; activating
            // it is what puts it in the queue, so the order of the Make calls is the order of
            // registration.
            go.SetActive(false);
            var b = go.AddComponent<Button>();
            b.OnClick.AddListener(() => clicks.Add(name));
            go.AddComponent<BackButtonRegister>();
            go.SetActive(true);
            return b;
        }
        var first = Make("first");
        var second = Make("second");
        queue.BackButton();
        // Deactivating a button takes it out of the queue, which uncovers the one registered
        // before it.
        second.GameObject.SetActive(false);
        queue.BackButton();
        Assert.Equal(new[] { "second", "first" }, clicks);
        // The button is already in the queue from its activation, and adding it twice more must
        // still leave a single entry.
        queue.AddButton(first);
        queue.AddButton(first);
        Assert.Single(queue.backButtonsQueue);
    }

    /// <summary>
    /// In inches, 2048 x 1536 at 264 dpi has a diagonal of 2560 / 264, about 9.7, and gets 768; the
    /// same panel in portrait gets 1024. The last two rows lie close together: about 7.00 inches
    /// gives 500 and about 7.10 gives 768. A dpi of 0 must still give a usable height.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 0f, 768f)]
    [InlineData(2048, 1536, 264f, 768f)]
    [InlineData(1536, 2048, 264f, 1024f)]
    [InlineData(1920, 1080, 420f, 500f)]
    [InlineData(1120, 700, 188.6f, 500f)]
    [InlineData(1240, 700, 200.56f, 768f)]
    public void The_ui_reference_height_follows_the_screen(int width, int height, float dpi, float expected) =>
        Assert.Equal(expected, ScreenSetting.ReferenceHeight(width, height, dpi));

    /// <summary>
    /// 2732 x 2048 is scaled by 2048 / 2732, so the height is 1535.25 and becomes 1535. A screen
    /// narrower than the limit keeps its size.
    /// </summary>
    [Theory]
    [InlineData(2732, 2048, 2048, 1535)]
    [InlineData(1280, 720, 1280, 720)]
    public void The_sampling_target_is_the_screen_at_most_2048_wide(int w, int h, int tw, int th) =>
        Assert.Equal((tw, th), SamplingCamera.TargetSize(w, h));

    [Fact]
    public void The_sampling_camera_never_leaves_its_texture_as_the_read_target()
    {
        using var app = new AppTestHost();
        var go = new GameObject("Sampler");
        go.AddComponent<Camera>();
        var sampler = go.AddComponent<SamplingCamera>();
        app.Step();
        Assert.NotNull(go.GetComponent<Camera>()!.TargetTexture);
        // A texture left as the active target would make later pixel reads come from it and not
        // from the screen, so this is checked after start-up and again after sampling.
        Assert.Null(RenderTexture.Active);
        var thing = new GameObject("Thing");
        // A position away from the origin, so that the last check would notice if sampling moved
        // the object and did not put it back.
        thing.Transform.Position = new Vector3(1, 2, 0);
        sampler.SampleToTexture(thing, new Texture2D(8, 8));
        Assert.Null(RenderTexture.Active);
        Assert.Equal(new Vector3(1, 2, 0), thing.Transform.Position);
        Assert.Same(sampler, SamplingCamera.Instance);
    }

    [Fact]
    public void Menu_settings_name_their_templates_type_and_a_type_outside_the_declared_class_is_refused()
    {
        using var app = new AppTestHost();
        using var logs = new LogCapture();
        // Item 0 names a painting subtype, item 1 names a class that does not fit the declared
        // one, and item 2 names none and so gets the declared class.
        app.WriteData("CreativePlay/MenuSetting.asset", """
            { "$type": "Velk.CreativePlay.MenuSetting", "fields": { "UICameraDepth": 5, "menuData": { "menuItems": [
              { "index": 0, "contentAddressables": { "$type": "Velk.CreativePlay.VornPaintingContent", "activityName": "01-Kite",
                "posOffset": [0.5, -1], "meshes": [ { "name": "Sail", "vertices": [[0, 0], [0, 1], [1, 0], [0, 0]], "subMeshes": [[]] } ] } },
              { "index": 1, "contentAddressables": { "$type": "Velk.CreativePlay.MenuSetting", "activityName": "sneaky" } },
              { "index": 2, "contentAddressables": { "activityName": "plain" } } ] } } }
            """);
        ContentFormats.Register();
        var settings = AppData.Load<MenuSetting>(MenuSetting.DataPath)!;
        Assert.Equal(5, settings.UICameraDepth);
        // Only item 0 is a painting template: item 1 was refused, and item 2 is plain menu
        // content.
        var kite = Assert.Single(settings.PaintingTemplates());
        Assert.Equal("01-Kite", kite.activityName);
        Assert.Equal(new Vector2(0.5f, -1), kite.posOffset);
        Assert.Equal("Sail", kite.meshes.Single()!.Name);
        // A triangle whose first point is repeated to close the outline, hence four vertices.
        Assert.Equal(4, kite.meshes.Single()!.VertexCount);
        Assert.True(logs.Contains("'Velk.CreativePlay.MenuSetting' is not a VornMenuContent"));
        Assert.Equal("plain", settings.menuData!.menuItems[2].contentAddressables!.activityName);
        // The title drops the leading number and dash of the activity name, so "01-Kite" shows as
        // "Kite".
        Assert.Equal("Kite", Wumblet.App.Activities.CreativePlay.CreativePlayMenuScene.Title(kite.activityName));
    }
}
