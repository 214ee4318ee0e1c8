/*
 * Drives the decorate scene through a headless app and checks what a child would get: the right
 * template, painted strokes, a saved picture and the way back. Tests reach the scene either
 * through EnterFrom, which plays the end of a real caller, or through Open, which queues a message
 * and loads the scene directly. Drag, Back and the UI taps post input and step the fixed clock,
 * after which the controller, its paintToolState and its saveScript are read. Messages must be
 * queued before the scene loads, because the controller takes them from the channels as it starts.
 * Touches count pixels from the top, while the paint tool and captured textures count from the
 * bottom, so several steps flip y.
 */
using System.Numerics;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk;
using Velk.ABC;
using Velk.Core.UI.Navigation;
using Gallery = Velk.CreativePlay.Gallery;
using Velk.MyName;
using Velk.RUR123;
using Velk.RUR123.CountNumber;
using Velk.RUR123.Messaging;
using Velk.RUR123.PaintTool;
using Velk.RUR123.PaintTool.UI;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.LettersNumbers;

/// <summary>
/// Plays of the decorate scene on the fixed clock with scripted touches: entered from the end of each caller with a
/// stale message on the other channel, painted with drags, the stroke limit's fade, the save into the gallery (and a
/// failed write), Previous and back.
/// </summary>
public sealed class DecorateTests : IDisposable
{
    /// <summary>
    /// Shared by the app's clock and by Until, which divides seconds by it to get frames.
    /// </summary>
    private const float Dt = 1f / 30f;
    private readonly AppTestHost app;

    public DecorateTests()
    {
        app = new AppTestHost(new AppOptions(), frameTime: Dt, seed: 3);
        app.Boot();
        app.Step(2);
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Reads the active scene anew on each access, so it can be polled while a load is under way.
    /// </summary>
    private string Active => app.Runtime.Scenes.ActiveScene.Name;

    /// <summary>
    /// The condition is tested before each step and once more at the end, so a state reached on the
    /// last frame still passes.
    /// </summary>
    private void Until(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds / Dt && !condition(); i++) app.Step();
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>
    /// Letters share one index range: 1 is lower-case b, 25 lower-case z, 26 upper-case A and 28
    /// upper-case C.
    /// </summary>
    private static ActivitySettingsEvent LetterPayload(int index) => new(index, null, new ActivityBundleData(
        AssetBundles.AssetBundleKeys.GetEnumDescription(AssetBundles.AssetBundleKeys.BundleNameKeys.Velk_ABC_CONTENT_BUNDLE),
        AssetBundles.AssetBundleKeys.GetEnumDescription(AssetBundles.AssetBundleKeys.BundlePathKeys.Velk_ABC_CONTENT_BUNDLE_PATH), PlayerPrefKeys.RemoteBuild));

    /// <summary>
    /// The index is zero-based, so 4 stands for the number 5.
    /// </summary>
    private static ActivitySettingsEvent NumberPayload(int index) => new(index, NumbersMenuScenes.Collection(), NumberActivityController.DefaultBundle());

    /// <summary>
    /// With a null message nothing is queued, which opens the scene without a payload. The three
    /// frames let the controller start and take its message before it is returned.
    /// </summary>
    private DecoratorController Open(string channel, SimpleBroadcast? message)
    {
        if (message is not null) MessagingManager.Instance.QueueMessage(channel, message);
        app.Runtime.Scenes.LoadScene(DecoratorController.SceneName);
        app.Step(3);
        return GameObject.FindInScenes<DecoratorController>()!;
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>A finger down on the first world point, moved through the others a frame each, lifted on the last.</summary>
    private void Drag(params Vector3[] world)
    {
        var a = ScreenOf(world[0]);
        app.Host.Post(InputEvent.TouchDown(0, a.X, a.Y));
        app.Step();
        // Each leg takes four frames and its last move lands exactly on the next point, so corners
        // are really touched and not cut.
        for (int k = 1; k < world.Length; k++)
        {
            var from = ScreenOf(world[k - 1]);
            var to = ScreenOf(world[k]);
            for (int i = 1; i <= 4; i++)
            {
                var p = Vector2.Lerp(from, to, i / 4f);
                app.Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
                app.Step();
            }
        }
        var end = ScreenOf(world[^1]);
        app.Host.Post(InputEvent.TouchUp(0, end.X, end.Y));
        app.Step(2);
    }

    /// <summary>
    /// The key's release is only posted; it takes effect with the caller's next step.
    /// </summary>
    private void Back()
    {
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
    }

    /// <summary>
    /// Null when there is no overlay or when its current context is not one that loads a scene.
    /// </summary>
    private static LoadSceneContext? Context => ServiceContainer.GetService<IUIOverlay>()?.CurrentContext as LoadSceneContext;

    /// <summary>
    /// Allows 0.05 world units beyond the mesh bounds and ignores z.
    /// </summary>
    private static void Contains(Bounds b, Vector3 p) =>
        Assert.True(p.X >= b.Min.X - 0.05f && p.X <= b.Max.X + 0.05f && p.Y >= b.Min.Y - 0.05f && p.Y <= b.Max.Y + 0.05f, $"{p} lies in the stroke {b.Min}..{b.Max}");

    /// <summary>
    /// Leaves the caller the way the child does (its Next), with a stale message waiting on the other channel (and, for
    /// a letter or a number, an older visit's settings left on the decorate channel).
    /// </summary>
    private void EnterFrom(string caller)
    {
        switch (caller)
        {
            case "letter":
                // Nothing in this path should use the name, nor the letter 7 queued below. Letter
                // 28 is the one that has to arrive at the decorate scene.
                MessagingManager.Instance.QueueMessage(ActivityStringConstants.MyNameChannel, new SimpleBroadcast(0, "Mia"));
                MessagingManager.Instance.QueueMessage(ActivityStringConstants.LETTER_CHANNEL, LetterPayload(28));
                MessagingManager.Instance.QueueMessage(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(7));
                app.Runtime.Scenes.LoadScene(ABCKinestheticController.SceneName);
                app.Step(3);
                var k = GameObject.FindInScenes<ABCKinestheticController>()!;
                // Next is called only once the tracing has begun, as it would be in play.
                Until(() => k.traceStarted, 5f, "the tracing");
                k.Next();
                break;
            case "number":
                MessagingManager.Instance.QueueMessage(ActivityStringConstants.MyNameChannel, new SimpleBroadcast(0, "Mia"));
                MessagingManager.Instance.QueueMessage(ActivityStringConstants.NUMBER_CHANNEL, NumberPayload(4));
                MessagingManager.Instance.QueueMessage(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(7));
                app.Runtime.Scenes.LoadScene(CountNumberController.SceneName);
                app.Step(3);
                // No coin is stacked first: Next alone is enough to leave for the decorate scene.
                GameObject.FindInScenes<CountNumberController>()!.NextButtonPressed();
                break;
            default:
                // The roles are reversed here: the decorate channel holds the stale message and
                // the name is the one to use. It comes from the stored settings, and the "Upper"
                // case turns Zoé-Ann into the seven signs the test expects.
                MessagingManager.Instance.QueueMessage(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(3));
                StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Zoé-Ann");
                StoredSettings.SetString(EnterNameScreen.NameCaseKey, "Upper");
                app.Runtime.Scenes.LoadScene(MyNameScenes.Laundry);
                Until(() => GameController.Instance is not null, 3f, "the laundry line");
                GameController.Instance!.NextButtonPressed();
                break;
        }
        // Shared by the three callers: waits out the transition, then gives the new scene three
        // frames to set itself up.
        Until(() => Active == DecoratorController.SceneName, 8f, "the decorate scene");
        app.Step(3);
    }

    [Theory]
    [InlineData("letter", "Template_UpperCaseC", "Velk.ABC.Completed_28", "SCN_ABC_SubMenu_UpperCase")]
    [InlineData("number", "Template_Number5", "Velk.123.Completed_4", "SCN_123_SubMenu")]
    [InlineData("name", "Z O É - A N N", "", "SCN_ABC_MainMenu")]
    public void Each_caller_lands_on_its_own_template_is_painted_and_back_returns_to_its_menu(string caller, string template, string mark, string backScene)
    {
        EnterFrom(caller);
        var c = GameObject.FindInScenes<DecoratorController>()!;
        // The channel the caller used wins; the stale message of the other channel is gone.
        Assert.False(MessagingManager.Instance.HasQueueItems(ActivityStringConstants.MyNameChannel));
        // The decorate channel must be empty for the name too, where its letter message was the
        // stale one.
        Assert.False(MessagingManager.Instance.HasQueueItems(ActivityStringConstants.DECORATE_CHANNEL));
        Assert.Equal(caller == "name", c.fromVadodUdArez);
        if (caller == "name")
        {
            Assert.Null(c.currentPaintTemplate);
            // Every sign of the name gets its own object in order, the hyphen included: Letter_Z,
            // Letter_O, Letter_É, Letter_-, Letter_A and so on.
            Assert.Equal(template.Split(' ').Select(ch => "Letter_" + ch), c.dashedTemplate!.letterTransforms.Select(t => t.GameObject.Name));
            Assert.Same(c.dashedTemplate, c.saveScript!.dashedTemplate);
        }
        else
        {
            Assert.Equal(template, c.currentPaintTemplate!.GameObject.Name);
            // One dashed renderer per trace line, so no guide line is missing or doubled.
            Assert.Equal(c.currentPaintTemplate.traceLines.Count, c.currentPaintTemplate.dashedLineRenderers.Length);
            Assert.All(c.currentPaintTemplate.dashedLineRenderers, l => Assert.True(l.GameObject.ActiveInHierarchy));
            Assert.False(c.currentPaintTemplate.GetComponent<MeshRenderer>()!.Enabled, "the template's own shape is not drawn");
            Assert.Same(c.currentPaintTemplate, c.saveScript!.template);
            Assert.Equal(1, StoredSettings.GetInt(mark, 0));
        }
        Assert.Equal(backScene, Context?.SceneName);
        // The prompt is spoken where the synthesised voice-over is on this machine (it takes the chime's place), else chimed.
        var prompt = caller switch { "letter" => DecorateSounds.ColorLetter, "number" => DecorateSounds.ColorNumber, _ => DecorateSounds.ColorName };
        var voiceKey = caller switch { "letter" => DecorateSounds.LetterVoice, "number" => DecorateSounds.NumberVoice, _ => DecorateSounds.NameVoice };
        // Asks whether this machine has the voice-over, since that decides which clip the bank
        // should hold; the test passes with either.
        bool spoken = ServiceContainer.GetService<Tallowick.Localisation.ILocalisationService>()!.TryGetVoiceOverClip(voiceKey, out _, false);
        var promptClip = c.audioSourceAsset!.Assets.Single(a => a.AudioDescription == prompt).AudioClip01!.Name;
        if (spoken) Assert.StartsWith("vo_decorate_" + caller, promptClip);
        else Assert.Equal(prompt, promptClip);
        Assert.True(c.tissueSelected, "the first tissue is chosen at the start");
        Assert.Equal(12, c.tissuePalletteUI!.scrollingElements.Count);
        Assert.True(c.tissuePalletteUI.selectedThumbNail!.SelectedImage!.GameObject.ActiveSelf);
        Assert.False(c.saveToGalleryButton!.Interactable, "nothing to save yet");

        // Two strokes with two tissues, each drawn where the finger went.
        Drag(new Vector3(-3, 1, 0), new Vector3(-1, 2, 0), new Vector3(1, 1, 0));
        // Picks the thumbnail at index 4, so the second stroke must carry tissues[4] while the
        // first keeps the tissue it was painted with.
        UiTaps.Tap(app.Host, c.tissuePalletteUI.scrollingElements[4].GetComponentInChildren<Button>()!);
        Drag(new Vector3(-2, -2, 0), new Vector3(2, -1.5f, 0));
        var strokes = c.paintToolState!.brushStrokes;
        Assert.Equal(2, strokes.Count);
        // Checks the bend of the first stroke and the end of the second, points reached only if
        // the mesh follows the finger.
        Contains(strokes[0].mesh.Bounds, new Vector3(-1, 2, 0));
        Contains(strokes[1].mesh.Bounds, new Vector3(2, -1.5f, 0));
        var tissue1 = strokes[1].renderer.SharedMaterial!.GetTexture("_TissueTex");
        Assert.Same(c.tissuePallette!.tissues[4], tissue1);
        Assert.NotSame(strokes[0].renderer.SharedMaterial!.GetTexture("_TissueTex"), tissue1);
        Assert.True(c.DoesHaveChanges);
        Assert.True(c.saveToGalleryButton.Interactable);
        // Undo takes back the newest stroke, leaving one of the two.
        c.UndoBrushStroke();
        app.Step();
        Assert.Single(strokes);

        Back();
        Until(() => Active == backScene, 6f, "the caller's menu");
        Assert.Empty(app.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message));
    }

    /// <summary>
    /// The index is the one sent to the decorate scene and expected back in the previous activity;
    /// the name case carries none, and its -1 is not used.
    /// </summary>
    [Theory]
    [InlineData("letter", "SCN_ABC_Kinesthetic", "ABC_Letter", 30)]
    [InlineData("number", "SCN_123_CountNumber", "Explore123", 6)]
    [InlineData("name", "SCN_VadodUdArez_Laundry", "", -1)]
    public void Previous_goes_back_one_activity_with_the_payload_again(string caller, string scene, string channel, int index)
    {
        var c = caller switch
        {
            "letter" => Open(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(index)),
            "number" => Open(ActivityStringConstants.DECORATE_CHANNEL, NumberPayload(index)),
            _ => Open(ActivityStringConstants.MyNameChannel, new SimpleBroadcast(0, "Mia")),
        };
        // Ahead of the scene load, the payload waits on the previous activity's channel (the name needs none).
        Scene? loaded = null;
        bool queuedBeforeLoad = false;
        // The queue is looked at in the load event, because the activity being loaded takes the
        // payload as it starts and a later look would find it gone. Subscribing after Open keeps
        // the decorate scene's own load out of it.
        app.Runtime.Scenes.SceneLoaded += (s, _) =>
        {
            loaded ??= s;
            queuedBeforeLoad = channel.Length > 0 && MessagingManager.Instance.HasQueueItems(channel);
        };
        c.Previous();
        // Checked before any frame passes: the button has to lock in the call itself, so that a
        // second press cannot start another way back.
        Assert.False(c.buttonPrevious!.GetComponentInChildren<Button>()!.Interactable);
        Until(() => Active == scene, 7f, scene);
        Assert.Equal(channel.Length > 0, queuedBeforeLoad);
        app.Step(3);
        if (caller == "letter") Assert.Equal(index, GameObject.FindInScenes<ABCKinestheticController>()!.letterIndex);
        // The letter keeps its index, while the number scene counts from 1: index 6 opens the
        // number 7.
        if (caller == "number") Assert.Equal(index + 1, GameObject.FindInScenes<CountNumberController>()!.theNumber);
    }

    /// <summary>
    /// The cases sit on the borders: the first number, the last lower-case letter and the first
    /// upper-case one, where the menu to return to changes.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "Template_Number1", "Velk.123.Completed_0", "SCN_123_SubMenu")]
    [InlineData(false, 25, "Template_LowerCaseZ", "Velk.ABC.Completed_25", "SCN_ABC_SubMenu")]
    [InlineData(false, 26, "Template_UpperCaseA", "Velk.ABC.Completed_26", "SCN_ABC_SubMenu_UpperCase")]
    public void The_payload_names_the_template_the_mark_and_the_menu_back(bool number, int index, string template, string mark, string back)
    {
        var c = Open(ActivityStringConstants.DECORATE_CHANNEL, number ? NumberPayload(index) : LetterPayload(index));
        Assert.Equal(template, c.currentPaintTemplate!.GameObject.Name);
        Assert.Equal(1, StoredSettings.GetInt(mark, 0));
        Assert.Equal(back, Context?.SceneName);
        // For a number the controller holds the number itself, index + 1; for a letter it holds
        // the index unchanged. The completion mark uses the payload's index in both cases.
        Assert.Equal(number ? index + 1 : index, c.selectedIndex);
    }

    [Fact]
    public void Of_several_messages_on_its_channel_decorating_takes_the_newest()
    {
        MessagingManager.Instance.QueueMessage(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(7));
        MessagingManager.Instance.QueueMessage(ActivityStringConstants.DECORATE_CHANNEL, NumberPayload(2));
        // Open queues letter 1 behind the two older messages, so it is the newest of three.
        var c = Open(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(1));
        Assert.Equal("Template_LowerCaseB", c.currentPaintTemplate!.GameObject.Name);
        Assert.False(MessagingManager.Instance.HasQueueItems(ActivityStringConstants.DECORATE_CHANNEL));
        // A message that is dropped must not mark its letter as completed.
        Assert.Equal(0, StoredSettings.GetInt("Velk.ABC.Completed_7", 0));
    }

    [Fact]
    public void Without_a_payload_nothing_is_set_up_and_nothing_paints()
    {
        var c = Open(ActivityStringConstants.DECORATE_CHANNEL, null);
        Assert.Null(c.currentPaintTemplate);
        Assert.Null(c.paintToolState);
        Drag(new Vector3(-1, 0, 0), new Vector3(1, 0, 0));
        // There is no paint tool whose strokes could be counted, so the scenes are searched for
        // stroke objects by name.
        Assert.DoesNotContain(GameObject.FindAllInScenes<MeshFilter>(), f => f.GameObject.Name == BrushStroke.ObjectName);
        Assert.True(app.Logs.Contains("nothing to decorate"));
    }

    [Fact]
    public void The_paint_tool_ignores_a_fourth_finger_and_stacks_each_stroke_over_the_last()
    {
        var c = Open(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(0));
        var tool = c.paintToolState!;
        int sounds = c.audioSourceAsset!.AudioSourceInstances.Count;
        var centre = ScreenOf(Vector3.Zero);
        // The paint tool is called directly here and takes pixels counted from the bottom, so the
        // flip done by ScreenOf is undone.
        var at = new Vector3(centre.X, Screen.Height - centre.Y, 0);
        // Finger indices start at 0, so 3 is the fourth finger. It must make neither a stroke nor
        // a sound.
        tool.Pressed(at, 3);
        Assert.Empty(tool.brushStrokes);
        Assert.Equal(sounds, c.audioSourceAsset.AudioSourceInstances.Count);
        // A move without a press before it must not begin a stroke.
        tool.Moved(at, 1);
        Assert.Empty(tool.brushStrokes);
        int sourceQueue = tool.paintToolData.sourceMaterial!.RenderQueue;
        tool.Pressed(at, 0);
        tool.Pressed(at + new Vector3(40, 0, 0), 1);
        // Each new stroke draws one render queue step after the one before, counted from the
        // source material, so later paint covers earlier paint.
        Assert.Equal(new[] { sourceQueue + 1, sourceQueue + 2 }, tool.brushStrokes.Select(s => s.renderer.SharedMaterial!.RenderQueue));
        Assert.All(tool.brushStrokes, s => Assert.Equal(PaintToolState.SortingLayer, s.renderer.SortingLayerName));
        Assert.All(tool.brushStrokes, s => Assert.Same(tool.brushHolder.Transform, s.gameObject.Transform.Parent));
        tool.Released(at, 0);
        tool.Released(at, 1);
        // Lifting a finger clears its slot; the strokes themselves remain in brushStrokes for
        // undo.
        Assert.All(tool.activeBrushStrokes, s => Assert.Null(s));
        c.UndoBrushStroke();
        c.UndoBrushStroke();
        // Two strokes and three undos: the last finds nothing to remove and must do no harm.
        c.UndoBrushStroke();
        Assert.Empty(tool.brushStrokes);

        // Through the controller: no paint while a button is the selected object, nor before a tissue is chosen.
        var touch = new Tallowick.Inputs.TouchInfo { index = 0, currentPosition = new Vector2(at.X, at.Y), startPosition = new Vector2(at.X, at.Y) };
        // The same touch is sent three times. The first two are each stopped by one condition, and
        // the third paints once both are lifted, which shows that the touch itself was good.
        EventSystem.Current!.SetSelectedGameObject(c.saveToGalleryButton!.GameObject);
        c.PointerPressed(touch);
        Assert.Empty(tool.brushStrokes);
        EventSystem.Current.SetSelectedGameObject(null);
        c.tissueSelected = false;
        c.PointerPressed(touch);
        Assert.Empty(tool.brushStrokes);
        c.tissueSelected = true;
        c.PointerPressed(touch);
        Assert.Single(tool.brushStrokes);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the centre; y is flipped to
    /// suit touches.
    /// </summary>
    private static Vector2 CentreOnScreen(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, Screen.Height - (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>
    /// Moves 180 pixels down in six steps of 30. Touch y grows downwards, so a press on the tissue
    /// rail ends over the paper.
    /// </summary>
    private void TouchAndDragDown(Vector2 from)
    {
        app.Host.Post(InputEvent.TouchDown(0, from.X, from.Y));
        app.Step();
        for (int i = 1; i <= 6; i++)
        {
            app.Host.Post(InputEvent.TouchMove(0, from.X, from.Y + i * 30f));
            app.Step();
        }
        app.Host.Post(InputEvent.TouchUp(0, from.X, from.Y + 180f));
        app.Step(2);
    }

    [Fact]
    public void The_white_tissue_stands_at_the_strips_left_end_and_no_stroke_begins_beside_the_strips_ends()
    {
        var c = Open(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(0));
        var ui = c.tissuePalletteUI!;
        var white = ui.whiteTexture!.GetComponent<TissueThumbnail>()!;
        Assert.True(white.GameObject.ActiveInHierarchy);
        // Samples one pixel of the texture; each colour channel must be above 0.94.
        var paper = white.textureReference!.GetPixel(7, 9);
        Assert.True(paper.R > 0.94f && paper.G > 0.94f && paper.B > 0.94f, $"the white tissue is {paper}");
        var whiteAt = CentreOnScreen(white.Image!.RectTransform);
        var firstAt = CentreOnScreen(ui.scrollingElements[0]);
        Assert.True(whiteAt.X < firstAt.X, "the white tissue stands before the palette");

        app.Host.Tap(whiteAt.X, whiteAt.Y);
        app.Step(2);
        Assert.Same(white, ui.selectedThumbNail);
        // The choice has to reach the paint tool's data as well as the highlighted thumbnail.
        Assert.Same(white.textureReference, c.paintToolState!.paintToolData.tissueTexture);

        // Beside both ends of the strip, on the rail: neither a press nor a drag down from there paints.
        var strip = ui.scrollRect!.GetComponent<RectTransform>()!.GetWorldCorners();
        var rail = GameObject.Find("TissueRail")!.GetComponent<RectTransform>()!.GetWorldCorners();
        float y = Screen.Height - (strip[0].Y + strip[2].Y) / 2f;
        // Halfway between the rail's left edge and the strip's left edge, a spot on the rail that
        // no thumbnail covers; the next line does the same on the right.
        TouchAndDragDown(new Vector2((rail[0].X + strip[0].X) / 2f, y));
        TouchAndDragDown(new Vector2((rail[2].X + strip[2].X) / 2f, y));
        Assert.Empty(c.paintToolState.brushStrokes);
        // The same drag on the paper paints.
        TouchAndDragDown(ScreenOf(new Vector3(-1f, 1f, 0f)));
        Assert.Single(c.paintToolState.brushStrokes);
    }

    [Fact]
    public void Past_the_limit_the_oldest_strokes_leave_at_once_and_fade_out_one_after_another()
    {
        var c = Open(ActivityStringConstants.DECORATE_CHANNEL, LetterPayload(1));
        var tool = c.paintToolState!;
        for (int i = 0; i < c.brushLimit; i++)
        {
            // Spreads the dots ten to a row. Stroke 23, for example, is in column 3 of row 2, at x
            // = -5 + 2.4 = -2.6 and y = -2.5 + 1 = -1.5.
            var p = ScreenOf(new Vector3(-5f + (i % 10) * 0.8f, -2.5f + (i / 10) * 0.5f, 0));
            app.Host.Tap(p.X, p.Y);
            app.Step(2);
        }
        Assert.Equal(c.brushLimit, tool.brushStrokes.Count);
        Assert.False(c.deleting);
        // A copy, because the strokes are about to leave the list and still have to be watched.
        var oldest = tool.brushStrokes.Take(3).ToArray();
        // Three fingers at once: three strokes over the limit in one frame.
        for (int f = 0; f < 3; f++)
        {
            var p = ScreenOf(new Vector3(-2f + 2f * f, 2f, 0));
            app.Host.Post(InputEvent.TouchDown(f, p.X, p.Y));
        }
        app.Step();
        // Three strokes are added and one leaves the list in the same frame: limit + 3 - 1.
        Assert.Equal(c.brushLimit + 2, tool.brushStrokes.Count);
        Assert.DoesNotContain(oldest[0], tool.brushStrokes);
        Assert.True(oldest[0].gameObject.Exists(), "it fades before it goes");
        Assert.True(c.deleting);
        var alphas = new List<float>();
        // Records the alpha after each frame until the object is gone; the cap of 60 keeps a
        // stroke that never fades from hanging the test.
        while (oldest[0].gameObject.Exists() && alphas.Count < 60)
        {
            app.Step();
            alphas.Add(oldest[0].renderer.SharedMaterial!.GetFloat(Shader.AlphaId));
        }
        Assert.False(oldest[0].gameObject.Exists());
        // About 0.08 s of waiting and 1 s of fading (30 frames a second), the stroke fading away rather than in.
        Assert.InRange(alphas.Count, 30, 36);
        // The first four readings are left out, as they belong to the short wait before the fade.
        Assert.True(alphas.Skip(4).Zip(alphas.Skip(5)).All(p => p.Second <= p.First), "the stroke's alpha only falls");
        // The last reading is taken after the frame that destroyed the stroke, so the one before
        // it is the last from a stroke still on screen.
        Assert.True(alphas[^2] < 0.1f);
        app.Step();
        Assert.DoesNotContain(oldest[1], tool.brushStrokes);
        Assert.True(oldest[2].gameObject.Exists() && tool.brushStrokes.Contains(oldest[2]), "one stroke fades at a time");
        // Two strokes are left to fade at roughly 1.1 seconds each, about 2.2 in all.
        app.Host.StepSeconds(2.4f);
        Assert.Equal(c.brushLimit, tool.brushStrokes.Count);
        Assert.All(oldest, s => Assert.False(s.gameObject.Exists()));
        Assert.False(c.deleting);
        for (int f = 0; f < 3; f++) app.Host.Post(InputEvent.TouchUp(f, 0, 0));
        app.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Save_captures_the_picture_without_guides_or_buttons_and_only_a_written_picture_is_celebrated(bool writable)
    {
        var c = Open(ActivityStringConstants.DECORATE_CHANNEL, NumberPayload(2));
        var saver = c.saveScript!;
        // Replaces the write with one that fails, before the wrapper below picks it up.
        if (!writable) saver.storage = (_, _) => false;
        Texture2D? captured = null;
        var write = saver.storage;
        // Wraps whichever write is in place, real or failing, to see the picture at the moment it
        // is stored. The pixels are copied for the checks made after the save, and the guide lines
        // are tested here because they are back on by the time it has finished.
        saver.storage = (picture, thumb) =>
        {
            captured = new Texture2D(picture.Width, picture.Height, TextureFormat.RGB24, false);
            captured.SetPixels32(picture.GetPixels32());
            Assert.Equal((picture.Width / 2, picture.Height / 2), (thumb.Width, thumb.Height));
            Assert.All(c.currentPaintTemplate!.dashedLineRenderers, l => Assert.False(l.GameObject.ActiveSelf));
            return write(picture, thumb);
        };
        Drag(new Vector3(-4, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(4, 0, 0));
        app.Step();
        Assert.True(c.saveToGalleryButton!.Interactable);
        UiTaps.Tap(app.Host, c.saveToGalleryButton);
        bool framed = false;
        // Runs for 5 seconds. The frame may appear and vanish within that time, so any sighting is
        // remembered.
        for (int i = 0; i < 150; i++)
        {
            app.Step();
            framed |= saver.framedImageGO!.ActiveSelf;
        }
        Assert.NotNull(captured);
        Assert.Equal(SaveToGalleryDeco.PictureSize(Screen.Width, Screen.Height), (captured!.Width, captured.Height));
        // The stroke's tissue is in the picture; the Previous and save buttons are not.
        var stroke = ScreenOf(new Vector3(0, 0.5f, 0));
        var tissue = c.tissuePallette!.tissues[0]!.GetPixel(3, 3);
        // Touch y counts from the top and texture y from the bottom, hence the flip. The stroke's
        // middle point lies at the screen pixel of the same position in the picture.
        var painted = captured.GetPixel((int)stroke.X, Screen.Height - (int)stroke.Y);
        // White or grey has equal channels, so a difference above 0.05 means that colour was
        // painted there.
        Assert.True(Math.Abs(painted.R - painted.B) > 0.05f || Math.Abs(painted.G - painted.B) > 0.05f, "a tissue colour where the stroke is: " + painted + " tissue " + tissue);
        var previous = UiTaps.Centre(c.buttonPrevious!.GetComponent<RectTransform>()!);
        var underButton = captured.GetPixel((int)previous.X, (int)previous.Y);
        // Fails only for a strong blue with little red: B at 0.9 or more together with R at 0.8 or
        // less.
        Assert.True(underButton.B < 0.9f || underButton.R > 0.8f, "no blue button in the picture: " + underButton);
        // Everything is back after the capture.
        Assert.All(c.currentPaintTemplate!.dashedLineRenderers, l => Assert.True(l.GameObject.ActiveSelf));
        Assert.True(c.saveToGalleryButton.GetComponentInParent<Canvas>()!.Enabled);
        // The overlay is a service of the app and not part of this scene, so leaving it hidden
        // would affect other screens too.
        Assert.True(((Component)ServiceContainer.GetService<IUIOverlay>()!).GameObject.ActiveSelf);
        if (writable)
        {
            Assert.True(framed, "the framed picture flies to the gallery");
            Assert.Equal(1, saver.AnimationsFinished);
            var number = Assert.Single(Gallery.PictureNumbers());
            var picture = Gallery.ExistingFile(Gallery.galleryDirName, number)!;
            var thumb = Gallery.ExistingFile(Gallery.thumbsDirName, number)!;
            // The starting size does not matter, since LoadImage resizes the texture to the
            // decoded picture; the sizes compared below therefore come from the files.
            var png = new Texture2D(2, 2);
            Assert.True(png.LoadImage(File.ReadAllBytes(picture)));
            Assert.Equal((captured.Width, captured.Height), (png.Width, png.Height));
            Assert.True(png.LoadImage(File.ReadAllBytes(thumb)));
            Assert.Equal((captured.Width / 2, captured.Height / 2), (png.Width, png.Height));
            Assert.False(c.saveToGalleryButton.Interactable, "the same picture is not saved twice");

            // The gallery button opens the in-scene gallery with the picture; painting waits while it is open.
            UiTaps.Tap(app.Host, c.galleryButton!.GetComponentInChildren<Button>()!);
            Until(() => c.galleryOpen, 4f, "the gallery");
            Assert.Equal(1, GameObject.FindInScenes<Gallery>(includeInactive: true)!.GalleryImageCount());
            // Counted before the drag over the open gallery, and used again after closing, when
            // the same drag must add exactly one stroke.
            int strokes = c.paintToolState!.brushStrokes.Count;
            Drag(new Vector3(-1, -1, 0), new Vector3(1, -1, 0));
            Assert.Equal(strokes, c.paintToolState.brushStrokes.Count);
            // Back closes the gallery over the picture; the number's menu is the next back's target again.
            app.Host.StepSeconds(2.5f);
            Back();
            Until(() => !c.galleryOpen, 6f, "the gallery closed");
            // Gives the closing time to settle before the scene, the back target and painting are
            // checked.
            app.Host.StepSeconds(2.5f);
            Assert.Equal(DecoratorController.SceneName, Active);
            Assert.Equal(NumbersMenuScenes.SubMenu, Context?.SceneName);
            Drag(new Vector3(-1, -1, 0), new Vector3(1, -1, 0));
            Assert.Equal(strokes + 1, c.paintToolState.brushStrokes.Count);
        }
        else
        {
            Assert.False(framed, "no picture flies to the gallery when nothing was written");
            Assert.Equal(0, saver.AnimationsFinished);
            Assert.Empty(Gallery.PictureNumbers());
            // After a failed write the button stays usable; after a successful one it locks until
            // there is something new to save.
            Assert.True(c.saveToGalleryButton.Interactable, "the picture can be saved again");
        }
    }
}
