/*
 * Runs the painting scene from entry to exit. Start calls FadeFinished, which picks one queued
 * payload and from it wires the gallery and gestures, builds the paint tool, then fills the tissue
 * strip and shows the guides. From then on gesture events feed paintToolState, whose brushStrokes
 * list is the shared state: Update watches its count, LateUpdate trims it from the front and
 * UndoBrushStroke from the end. paintToolState stays null until a payload is accepted, so the
 * painting code tests for that first. Previous hands the settings back to the scene before, and
 * OnDestroy takes off the listeners and restores multi-touch.
 */
using System.Collections;
using System.Numerics;
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Messaging;
using Velk.Core.Analytics;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using TissuePallette = Velk.CreativePlay.TissuePallette;
using Gallery = Velk.CreativePlay.Gallery;
using Velk.RUR123.Messaging;
using Velk.RUR123.PaintTool.UI;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.RUR123.PaintTool
{
    /// <summary>
    /// "SCN_DecorateActivity": the last step of a letter or number and the prize of the name activity. Reads the
    /// payload of the channel its caller used ("VadodUdArez" with the child's name, or "Decorate" with the letter's or
    /// number's settings), writes the completion mark, shows the template's guides, the tissue strip and the paint tool,
    /// keeps at most <see cref="brushLimit"/> strokes (the oldest fades out), and wires the gallery, the save and the
    /// way back.
    /// </summary>
    public sealed class DecoratorController : Behaviour
    {
        public const string SceneName = "SCN_DecorateActivity";
        public const string MusicChannel = "DecorateMusic";
        public const string NameTissuePalletteKey = "VadodUdArez/Content/ScriptableObjects/TissuePallette.asset";
        public const string NameTemplateKey = "VadodUdArez/Content/DecorateName-DashedTemplate.prefab";
        public const string TissuePallettePath = "ScriptableObjects/TissuePallette";
        public const string LaundryScene = "SCN_VadodUdArez_Laundry";
        public const string CountNumberScene = "SCN_123_CountNumber";
        public const string KinestheticScene = "SCN_ABC_Kinesthetic";
        /// <summary>
        /// FadeOut waits 0.4 of FadeDelay, 0.08 s, and then fades over FadeTime, so a trimmed
        /// stroke stays visible for about 1.08 s after it leaves the list.
        /// </summary>
        public const float FadeDelay = 0.2f, FadeTime = 1f;
        public const int DefaultBrushLimit = 100;

        public Texture2D? brushTexture;
        public Shader? brushShader;
        public TissuePallette? tissuePallette;
        public TissuePalletteUI? tissuePalletteUI;
        public GameObject? buttonPrevious;
        public AudioSourceAsset? audioSourceAsset;
        public Camera? uiCamera;
        public PaintTemplate? currentPaintTemplate;
        public PaintToolState? paintToolState;
        public PaintToolData? paintToolData;
        /// <summary>
        /// Starts at -1, which no list count can equal, so the first Update with a paint tool sets
        /// DoesHaveChanges even when there are no strokes.
        /// </summary>
        public int previousBrushCount = -1;
        public bool tissueSelected;
        /// <summary>
        /// Zero-based for letters, 0 to 51. For numbers it arrives as 0 to 9 and FadeFinished
        /// raises it to the number itself, 1 to 10; Previous takes the one off again.
        /// </summary>
        public int selectedIndex;
        public ActivitySettingsEvent? activitySettingsEvent;
        public GameObject? galleryButton;
        public Button? saveToGalleryButton;
        public SaveToGalleryDeco? saveScript;
        private bool doesHaveChanges;
        public bool fromVadodUdArez;
        public bool galleryOpen;
        /// <summary>
        /// True from the moment a stroke is taken off the list for trimming until FadeOut has
        /// destroyed it, which keeps the trimming to one stroke at a time.
        /// </summary>
        public bool deleting;
        private Coroutine? fadeRoutine;
        public int brushLimit = DefaultBrushLimit;
        public string assetPath = "";
        /// <summary>
        /// Index 0 to 25 gives the lower case names and 26 to 51 the upper case, with a capital
        /// letter at the end of both: 27 gives "UpperCaseB". The names must match those
        /// DecorateTemplates.Register builds, or ShowTemplate looks up a path that was not
        /// registered.
        /// </summary>
        public readonly string[] letters = Enumerable.Range(0, 52).Select(i => (i < 26 ? "LowerCase" : "UpperCase") + (char)('A' + i % 26)).ToArray();
        /// <summary>The name's dashed outline, when decorating the name.</summary>
        public Velk.MyName.DashedTemplate? dashedTemplate;
        /// <summary>Where palettes come from by path (the app's data, the bundle, or the generated tissues).</summary>
        public Func<string, TissuePallette?> palletteSource = _ => null;

        /// <summary>
        /// Kept so that OnDestroy takes the listeners off the same service they were added to; null
        /// until RegisterGestures has run.
        /// </summary>
        private IInputGestureService? gestures;
        private bool multiTouchBefore;
        private Gallery? gallery;

        public bool DoesHaveChanges
        {
            get => doesHaveChanges;
            set
            {
                doesHaveChanges = value;
                // Passed on at each assignment, changed or not, so the false set in Start reaches
                // the export button although the field already holds false.
                saveScript?.SetExportButtonInteractable(value);
            }
        }

        protected override void Awake()
        {
            if (saveToGalleryButton is not null)
            {
                saveToGalleryButton.GameObject.SetActive(true);
                // This listener adds the sound alone; the export itself is not started from here.
                saveToGalleryButton.OnClick.AddListener(PlaySaveSound);
            }
        }

        private void PlaySaveSound() => audioSourceAsset?.Play(DecorateSounds.SaveToGallery);

        protected override void Start()
        {
            // Read before it is overwritten: the setting belongs to the runtime and not to this
            // scene, so OnDestroy needs the old value to put back.
            multiTouchBefore = Runtime.Input.MultiTouchEnabled;
            Runtime.Input.MultiTouchEnabled = true;
            // The pattern fails both when there is no audio service and when music is switched
            // off, and the scene then starts no music.
            if (this.App().Services.Find<IAudioManagementService>() is { MusicEnabled: true } audio)
            {
                audio.PlayRandomClip(MusicChannel);
                audio.SetAudioState(AudioState.On, 1f);
            }
            FadeFinished();
            DoesHaveChanges = false;
        }

        /// <summary>Sets up from the payload: the name, a letter or a number; with no payload nothing is set up.</summary>
        public void FadeFinished()
        {
            var services = this.App().Services;
            var overlay = services.Find<IUIOverlay>();
            // The type must be exactly LoadSceneContext. A context of a derived class gives null
            // here, and its SceneName is left as it was.
            var ctx = overlay?.CurrentContext is LoadSceneContext c && c.GetType() == typeof(LoadSceneContext) ? c : null;
            var messaging = MessagingManager.In(this.App());
            var analytics = services.Find<AnalyticsService>();
            // The name channel is tested first, so a waiting name wins over any letter or number
            // settings.
            if (messaging.HasQueueItems(ActivityStringConstants.SPELL_MY_NAME_CHANNEL))
            {
                fromVadodUdArez = true;
                // The name is what this scene was entered with: a letter's or number's settings left waiting are stale.
                messaging.ClearChannel(ActivityStringConstants.DECORATE_CHANNEL);
                WireGallery(h => h.OnVadodUdArezGalleryButton());
                if (ctx is not null) ctx.SceneName = "SCN_ABC_MainMenu";
                analytics?.Send(AnalyticsNames.activityComplete, AnalyticsNames.activityName, AnalyticsNames.activityMyName);
                RegisterGestures();
                // Must come before SetupTissues: TextureSelected stores the picked textures in
                // paintToolState, and a pick made while that is null would set tissueSelected but
                // lose its textures.
                CreatePaintTool();
                var pallette = palletteSource(NameTissuePalletteKey);
                // A missing palette is no reason to stop: the guides are still shown, but the
                // strip is not filled.
                if (pallette is null) Log.Warning("tissuePallette is null.");
                else SetupTissues(pallette);
                var name = messaging.DequeueMessage(ActivityStringConstants.SPELL_MY_NAME_CHANNEL)?.m_Data as string ?? "";
                var nameCase = StoredSettings.GetString(Velk.MyName.EnterNameScreen.NameCaseKey, "");
                // An unregistered template leaves both template and dashedTemplate null, which
                // ends in the warning below while the paint tool stays usable.
                var template = Templates.TryGet(NameTemplateKey, out var t) ? t.Instantiate() : null;
                dashedTemplate = template?.GetComponentInChildren<Velk.MyName.DashedTemplate>();
                if (dashedTemplate is null) Log.Warning("Asset Dashed Template is null");
                else dashedTemplate.GenerateTemplate(name, nameCase);
                if (saveScript is not null) saveScript.dashedTemplate = dashedTemplate;
                // The name comes with no activity settings, so there is no bundle to pass and the
                // voice lookup gets the default one.
                PlayPrompt(DecorateSounds.ColorName, DecorateSounds.NameVoice, default);
                return;
            }
            if (!messaging.HasQueueItems(ActivityStringConstants.DECORATE_CHANNEL))
            {
                Log.Warning("DecoratorController - no payload on " + ActivityStringConstants.DECORATE_CHANNEL + " or " + ActivityStringConstants.SPELL_MY_NAME_CHANNEL + "; nothing to decorate");
                return;
            }
            // The newest message is this visit's; older ones were left by a visit that never got here.
            var message = messaging.DequeueMessage(ActivityStringConstants.DECORATE_CHANNEL);
            // Drains the channel and keeps the last message. With three waiting, the first is
            // taken above, the loop runs twice and logs 1 and 2, and the third is the one used.
            for (int dropped = 1; messaging.HasQueueItems(ActivityStringConstants.DECORATE_CHANNEL); dropped++)
            {
                message = messaging.DequeueMessage(ActivityStringConstants.DECORATE_CHANNEL);
                Log.Warning("DecoratorController - dropped a stale message on " + ActivityStringConstants.DECORATE_CHANNEL + " (" + dropped.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
            }
            // A null message or one of another type ends here with the channel already empty and
            // no paint tool made, so Update, undo and trimming do nothing.
            if (message is not ActivitySettingsEvent payload)
            {
                Log.Warning("DecoratorController - the message on " + ActivityStringConstants.DECORATE_CHANNEL + " is no activity settings; nothing to decorate");
                return;
            }
            activitySettingsEvent = payload;
            selectedIndex = payload.selectedIndex;
            // Settings without an entity collection compare as false and are handled as a letter.
            bool number = payload.entityCollection?.collectionType == EntityCollectionType.NUMBER;
            if (number)
            {
                // Checked before the completion mark is written, so an index out of range records
                // nothing and goes back to the menu.
                if (selectedIndex is < 0 or > 9) { Log.Error("DecoratorController - no number of index " + selectedIndex); LetterActivityFailure.ReturnToMenu(this, NumbersMenuScenes.SubMenu); return; }
                CompletionMarks.Mark(EntityCollectionType.NUMBER, selectedIndex);
                // The mark above uses the zero-based index, the template path the number itself.
                // For the number 5 the payload holds 4, the mark is written for 4, and from here
                // on selectedIndex is 5.
                selectedIndex += 1;
                if (ctx is not null) ctx.SceneName = NumbersMenuScenes.SubMenu;
                analytics?.Send(AnalyticsNames.activityComplete, AnalyticsNames.activityName, AnalyticsNames.activityNumber);
                WireGallery(h => h.On123DecorateActivityGalleryButton());
            }
            else
            {
                if (selectedIndex is < 0 or > 51) { Log.Error("DecoratorController - no letter of index " + selectedIndex); LetterActivityFailure.ReturnToMenu(this, LettersMenuScenes.LowerMenu); return; }
                CompletionMarks.Mark(EntityCollectionType.LETTER, selectedIndex);
                // Letters 0 to 25 are lower case and 26 to 51 upper case; the case decides which
                // gallery the button opens.
                bool upper = selectedIndex > 25;
                if (ctx is not null) ctx.SceneName = LetterPaths.SubMenu(selectedIndex);
                WireGallery(upper ? h => h.OnABCUpperDecorateActivityGalleryButton() : h => h.OnABCLowerDecorateActivityGalleryButton());
                analytics?.Send(AnalyticsNames.activityComplete, AnalyticsNames.activityName, AnalyticsNames.activityAbc);
            }
            RegisterGestures();
            CreatePaintTool();
            var bundle = payload.activityBundleData;
            // Only a remote build puts the bundle's path in front; otherwise palletteSource gets
            // the bare path.
            var palettePath = bundle.isRemoteBuild ? bundle.bundlePath + TissuePallettePath : TissuePallettePath;
            var tissues = palletteSource(palettePath);
            if (tissues is null) Log.Warning("tissuePallette is null.");
            else SetupTissues(tissues);
            // Comes last because it reads activitySettingsEvent and, for a number, the index
            // already raised by one.
            ShowTemplate(number);
        }

        /// <summary>
        /// Needs activitySettingsEvent set and selectedIndex in its final form, as FadeFinished
        /// leaves them. Finding no template returns to the menu; a template without a PaintTemplate
        /// is destroyed and the scene stays open without guides.
        /// </summary>
        private void ShowTemplate(bool number)
        {
            var bundle = activitySettingsEvent!.activityBundleData;
            assetPath = number ? DecorateTemplates.NumberPath(bundle, selectedIndex) : DecorateTemplates.LetterPath(bundle, letters[selectedIndex]);
            Template? template = null;
            // Registered templates come first, among them those DecorateTemplates.Register adds.
            // The asset manager is asked only when that lookup fails in a remote build.
            if (!Templates.TryGet(assetPath, out template) && bundle.isRemoteBuild)
                template = this.App().Services.Find<IAssetManager>()?.GetAsset<Template>(bundle.bundleName, assetPath, false, new[] { ".prefab" });
            if (template is null)
            {
                Log.Error("DecoratorController - no template at " + assetPath);
                LetterActivityFailure.ReturnToMenu(this, number ? NumbersMenuScenes.SubMenu : LetterPaths.SubMenu(selectedIndex));
                return;
            }
            var loaded = template.Instantiate();
            var paintTemplate = loaded.GetComponentInChildren<PaintTemplate>();
            if (paintTemplate is null)
            {
                Log.Error("DecoratorController - the template at " + assetPath + " has no guides");
                Destroy(loaded);
                return;
            }
            // Taken from the root, where DecorateTemplates.Create puts the scale that fits the
            // glyph to the picture. The PaintTemplate may sit on a child, which would lose that
            // scale once it is detached.
            var scale = loaded.Transform.LocalScale;
            paintTemplate.Transform.SetParent(null, false);
            // The guides are detached first, or they would be destroyed with their root. When the
            // component sits on the root itself, as Create makes it, there is nothing left over to
            // destroy.
            if (!ReferenceEquals(paintTemplate.GameObject, loaded)) Destroy(loaded);
            paintTemplate.Transform.LocalScale = scale;
            paintTemplate.Transform.Position = Vector3.Zero;
            paintTemplate.Transform.Rotation = Quaternion.Identity;
            currentPaintTemplate = paintTemplate;
            paintTemplate.SetupTemplate();
            if (saveScript is not null) saveScript.template = paintTemplate;
            if (number) PlayPrompt(DecorateSounds.ColorNumber, DecorateSounds.NumberVoice, bundle);
            else PlayPrompt(DecorateSounds.ColorLetter, DecorateSounds.LetterVoice, bundle);
        }

        /// <summary>Plays the prompt of <paramref name="id"/>: the spoken voice-over when there is one, else the bank's chime.</summary>
        private void PlayPrompt(string id, string voiceKey, ActivityBundleData bundle)
        {
            if (audioSourceAsset is null) return;
            var localisation = this.App().Services.Find<Tallowick.Localisation.ILocalisationService>();
            // The spoken clip is put into the bank's own entry for the id, so the Play call below
            // is the same for voice and chime. If the service, the clip or the entry is missing,
            // the entry keeps the clip it has.
            if (localisation is not null && VoiceLookup.TryGet(localisation, voiceKey, bundle, out var voice) && voice?.Clip is { } clip
                && audioSourceAsset.Assets.FirstOrDefault(a => a.AudioDescription == id) is { } asset)
                asset.AudioClip01 = clip;
            audioSourceAsset.Play(id);
        }

        /// <summary>
        /// Ties the gallery button to the opener for this payload and lets the gallery's enable and
        /// disable events drive galleryOpen, which holds back new strokes. Without a click handler
        /// on the button nothing is wired.
        /// </summary>
        private void WireGallery(Action<CreativePlayClickHandler> open)
        {
            var handler = galleryButton?.GetComponent<CreativePlayClickHandler>();
            if (handler is null) return;
            gallery = handler.gallery?.GetComponent<Gallery>();
            if (gallery is not null)
            {
                gallery.onEnable.AddListener(EnablingGallery);
                gallery.onDisable.AddListener(DisablingGallery);
            }
            if (galleryButton!.GetComponentInChildren<Button>() is { } button)
            {
                // Cleared first so that one click runs only the opener chosen for this payload,
                // and not also a listener added before.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => open(handler));
            }
        }

        /// <summary>
        /// Called only once a payload is accepted, so a scene with nothing to decorate does not
        /// listen for touches. The three listeners are matched by the removals in OnDestroy.
        /// </summary>
        private void RegisterGestures()
        {
            gestures = this.App().Services.Find<IInputGestureService>();
            gestures?.Pressed.AddListener(PointerPressed);
            gestures?.Released.AddListener(PointerReleased);
            gestures?.DragBegan.AddListener(PointDrag);
            this.App().Services.Find<IInputRaycastService>()?.SetCamera(uiCamera ?? Camera.Main);
        }

        private void CreatePaintTool()
        {
            var shader = brushShader ?? Shader.Find("Unlit/TissueStroke")!;
            // A new material, so the tiling set below does not alter one that other objects use.
            var material = new Material(shader) { Name = "DecorateBrush" };
            material.SetTextureScale("_TissueTex", new Vector2(DecorateArt.TissueTiling, DecorateArt.TissueTiling));
            // Starts with the controller's own brush texture and no tissue; TextureSelected fills
            // in both when a thumbnail is picked.
            paintToolData = new PaintToolData(1f, material, brushTexture, null);
            paintToolState = new PaintToolState(paintToolData) { audioSourceRef = audioSourceAsset, camera = Camera.Main };
        }

        private void SetupTissues(TissuePallette pallette)
        {
            tissuePallette = pallette;
            tissuePalletteUI?.SetupTissues(this, pallette);
        }

        protected override void Update()
        {
            if (paintToolState is null) return;
            int count = paintToolState.brushStrokes.Count;
            // The setter runs only when the count moves: 0 to 1 turns saving on, and an undo back
            // to 0 turns it off. A stroke added and another removed between two frames leave the
            // count, and so the answer, the same.
            if (count == previousBrushCount) return;
            DoesHaveChanges = count > 0;
            previousBrushCount = count;
        }

        protected override void LateUpdate() => HandleBrushesLimit();

        /// <summary>True when the screen point lies on a UI element of the event system.</summary>
        private static bool OverUi(Vector2 position)
        {
            var events = EventSystem.Current;
            // With no event system nothing can be hit, so the touch counts as being on the
            // picture.
            if (events is null) return false;
            var hits = new List<RaycastResult>();
            events.RaycastAll(new PointerEventData(events) { Position = position }, hits);
            return hits.Count > 0;
        }

        private static Vector3 Screen3(Vector2 p) => new(p.X, p.Y, 0f);

        public void PointerPressed(TouchInfo touch)
        {
            if (galleryOpen || OverUi(touch.currentPosition)) return;
            // No stroke starts before a tissue is picked, since until then the tool has no tissue
            // texture.
            if (!tissueSelected || paintToolState is null) return;
            // A press is also ignored while the selected object of the event system carries a
            // Button, even where OverUi finds nothing under the finger.
            if (EventSystem.Current?.CurrentSelectedGameObject?.GetComponent<Button>() is not null) return;
            // The touch index goes with the point in the pressed, moved and released calls,
            // because multi-touch is on and several touches can be under way at once.
            paintToolState.Pressed(Screen3(touch.currentPosition), touch.index);
        }

        public void PointerReleased(TouchInfo touch)
        {
            if (galleryOpen || OverUi(touch.currentPosition)) return;
            paintToolState?.Released(Screen3(touch.currentPosition), touch.index);
        }

        /// <summary>
        /// Each drag runs its own coroutine, so drags by several fingers go on side by side.
        /// </summary>
        public void PointDrag(TouchInfo touch) => StartCoroutine(DragRoutine(touch));

        private IEnumerator DragRoutine(TouchInfo touch)
        {
            if (galleryOpen) yield return null;
            // Tested once, as the drag begins: a drag that starts on the picture goes on painting
            // when it later passes over a button.
            if (OverUi(touch.currentPosition) || paintToolState is null) yield break;
            // Sends the start position first, so the line begins where the finger landed and not
            // where the drag was recognised.
            paintToolState.Moved(Screen3(touch.startPosition), touch.index);
            while (touch.phase != Tallowick.Inputs.TouchPhase.Ended)
            {
                paintToolState.Moved(Screen3(touch.currentPosition), touch.index);
                yield return null;
            }
        }

        public void UndoBrushStroke()
        {
            // The pattern covers both a missing tool and an empty list, so undo with nothing
            // painted does nothing.
            if (paintToolState is not { brushStrokes.Count: > 0 } tool) return;
            var last = tool.brushStrokes[^1];
            // Takes off the newest stroke. The list must let go of it before it is destroyed, and
            // the lower count tells Update to review the save state.
            tool.brushStrokes.RemoveAt(tool.brushStrokes.Count - 1);
            DestroyStroke(last);
        }

        /// <summary>
        /// Destroys the material and the mesh as well as the object, reading the material from the
        /// renderer while that still exists. The caller must have taken the stroke off the list,
        /// and the material must be the stroke's own, or other strokes would lose theirs.
        /// </summary>
        private static void DestroyStroke(BrushStroke stroke)
        {
            if (stroke.renderer.SharedMaterial is { } material) EngineObject.Destroy(material);
            EngineObject.Destroy(stroke.mesh);
            if (stroke.gameObject.Exists()) Destroy(stroke.gameObject);
        }

        public void TextureSelected(TissueThumbnail thumbnail)
        {
            tissueSelected = true;
            if (paintToolState is not null)
            {
                paintToolState.paintToolData.tissueTexture = thumbnail.textureReference;
                // A thumbnail without its own brush texture falls back to the controller's, so the
                // brush of the tissue picked before is not carried over.
                paintToolState.paintToolData.brushTexture = thumbnail.BrushTexture ?? brushTexture;
            }
            audioSourceAsset?.Play(DecorateSounds.PaintSelection);
        }

        /// <summary>Back one activity: the laundry line for the name, the count scene for a number, the tracing for a letter.</summary>
        public void Previous()
        {
            // Switched off at once so that a second tap cannot start another transition while the
            // first is running.
            if (buttonPrevious?.GetComponentInChildren<Button>() is { } button) button.Interactable = false;
            this.App().Services.Find<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 1f);
            string scene;
            // Tested first, because a visit for the name leaves activitySettingsEvent null and
            // would otherwise go to the letters menu.
            if (fromVadodUdArez) scene = LaundryScene;
            else if (activitySettingsEvent is null) scene = LettersMenuScenes.LowerMenu;
            else if (activitySettingsEvent.entityCollection?.collectionType == EntityCollectionType.NUMBER)
            {
                // Undoes the step from index to number before the same settings object is queued
                // again: 5 goes back to 4, the zero-based form in which the payload came.
                activitySettingsEvent.selectedIndex = selectedIndex - 1;
                scene = CountNumberScene;
            }
            else scene = KinestheticScene;
            void Go()
            {
                // Queued just before the scene loads, on the number channel for the count scene
                // and the letter channel for the tracing. The name visit and a visit without
                // settings queue nothing.
                if (!fromVadodUdArez && activitySettingsEvent is not null)
                    MessagingManager.In(this.App()).QueueMessage(scene == CountNumberScene ? ActivityStringConstants.NUMBER_CHANNEL : ActivityStringConstants.LETTER_CHANNEL, activitySettingsEvent);
                Runtime.Scenes.LoadScene(scene);
            }
            var overlay = this.App().Services.Find<IUIOverlay>();
            // Without an overlay there is no transition to wait for, so the scene changes at once.
            if (overlay is null) Go();
            else overlay.AnimatedTransition(Go, SceneTransitionTimes.Activity, SceneTransitionTimes.Activity);
        }

        public void EnablingGallery() => galleryOpen = true;

        public void DisablingGallery() => galleryOpen = false;

        protected override void OnDestroy()
        {
            Runtime.Input.MultiTouchEnabled = multiTouchBefore;
            // gestures is null when no payload was accepted, and the three removals are then
            // skipped.
            gestures?.Pressed.RemoveListener(PointerPressed);
            gestures?.Released.RemoveListener(PointerReleased);
            gestures?.DragBegan.RemoveListener(PointDrag);
            gestures = null;
            if (gallery is not null)
            {
                gallery.onEnable.RemoveListener(EnablingGallery);
                gallery.onDisable.RemoveListener(DisablingGallery);
            }
            if (this.App().Services.Find<IAudioManagementService>() is { MusicEnabled: true } audio)
            {
                audio.PlayRandomClip("BackgroundMusic");
                audio.SetAudioState(AudioState.Silent, 1f);
            }
            saveToGalleryButton?.OnClick.RemoveListener(PlaySaveSound);
        }

        /// <summary>Over the limit: the oldest stroke leaves the list at once and fades out, one stroke at a time.</summary>
        public void HandleBrushesLimit()
        {
            // With the limit at 100 the 101st stroke starts a trim. Were there 102, the second
            // surplus stroke would wait until deleting is false again, so the list can stand above
            // the limit for a while.
            if (paintToolState is null || deleting || paintToolState.brushStrokes.Count <= brushLimit) return;
            deleting = true;
            var oldest = paintToolState.brushStrokes[0];
            // Taken off before the fade begins, so undo cannot pick a stroke that is already going
            // and the count is right at once.
            paintToolState.brushStrokes.RemoveAt(0);
            if (fadeRoutine is not null) StopCoroutine(fadeRoutine);
            fadeRoutine = StartCoroutine(FadeOut(oldest, FadeDelay, FadeTime));
        }

        private IEnumerator FadeOut(BrushStroke stroke, float delay, float fadeTime)
        {
            yield return new WaitForSeconds(0.4f * delay);
            float elapsed = 0f;
            var material = stroke.renderer.SharedMaterial;
            // elapsed grows after each frame's wait, so the first pass sets full alpha; at 0.25 s
            // of a 1 s fade it sets 0.75. The alpha is set on the stroke's shared material, so
            // that must not be used by another stroke.
            while (elapsed < fadeTime)
            {
                // From fully there to gone: the stroke fades away rather than popping out.
                material?.SetFloat(Shader.AlphaId, 1f - elapsed / fadeTime);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            DestroyStroke(stroke);
            // Cleared only after the stroke is destroyed; the next LateUpdate may then trim
            // another if the list is still over the limit.
            deleting = false;
            fadeRoutine = null;
        }
    }
}
