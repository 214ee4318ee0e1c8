/*
 * Drives the tracing of one letter, from the message that names it to the scene that follows.
 * Start takes the settings event off the letter channel, creates the tracing object hidden, then
 * runs StartTracing, which shows it, subscribes to its completion event and begins the trace. The
 * first completion starts a reminder timer that a press cancels and a release restarts. Next and
 * Previous pass the same settings event on by message queue, so its selectedIndex and letterIndex
 * have to agree by then. The gesture listeners live as long as the scene and are removed on
 * leaving it.
 */
using System.Collections;
using System.Numerics;
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Localisation;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.Analytics;
using Velk.Core.UI.Navigation;
using Velk.RUR123;
using Velk.RUR123.Messaging;
using Velk.RUR123.Tracing;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.ABC
{
    /// <summary>
    /// "SCN_ABC_Kinesthetic": the chosen letter's tracing object, placed and scaled to fill the screen, traced with a
    /// spoken instruction; after the first completed trace the Next button is brought to mind. Next leads on to
    /// decorating, Previous back to the letter's words, back to the letters sub-menu of the letter's case.
    /// </summary>
    public sealed class ABCKinestheticController : Behaviour
    {
        public const string SceneName = "SCN_ABC_Kinesthetic";
        public const string DecorateScene = "SCN_DecorateActivity";
        public const float StartDelay = 0.7f;
        public const float ReminderDelay = 4f;

        public GameObject? buttonNext;
        public GameObject? buttonPrevious;
        public string[] localisedVOClipKeys = Array.Empty<string>();
        public GameObject? tracingLetter;
        public SplineTracingController? tracingController;
        public AudioSource? traceAudioSource;
        public ActivitySettingsEvent? activitySettingsEvent;
        public AudioSourceAsset? audioSourceAsset;
        public ILocalisationService? localisation;
        /// <summary>
        /// Indexes 0 to 25 are lower case and 26 to 51 upper case, so 4 is "e" and 30 is "E".
        /// HandleNavigationMessage brings the value into this range before the asset path is built
        /// from it.
        /// </summary>
        public int letterIndex;
        public bool traceStarted;
        public LoadSceneContext? loadSceneContext;
        public string localyticsLetterName = "";
        /// <summary>
        /// Set by the first completed trace and not reset here. It keeps OnTraceLineComplete from
        /// attaching the listeners twice and decides in Next whether the letter may be marked
        /// complete.
        /// </summary>
        public bool completedTraceOnce;
        public readonly string[] letters = Enumerable.Range(0, 52).Select(GlyphLibrary.LetterId).ToArray();
        public string kinestheticLetterPath = "";
        /// <summary>
        /// The latest reminder coroutine, waiting or finished. StopPulse sets it back to null.
        /// </summary>
        private Coroutine? pulseCR;
        private IInputGestureService? gestures;
        /// <summary>
        /// True only while the two gesture listeners are attached, so that StopListening can be
        /// called more than once.
        /// </summary>
        private bool listening;

        protected override void Start()
        {
            localisation = this.App().Services.Find<ILocalisationService>();
            // The message comes first because CreateKinestheticLetter needs the path and bundle
            // data it sets. A false result means the return to the menu has already been started,
            // so no tracing coroutine may follow.
            HandleNavigationMessage();
            if (!CreateKinestheticLetter()) return;
            StartCoroutine(StartTracing());
            SetupLocalytics();
        }

        protected override void OnDestroy() => StopListening();

        public void HandleNavigationMessage()
        {
            var messaging = MessagingManager.In(this.App());
            // A payload of another type is still taken off the channel but then ignored, which
            // leaves activitySettingsEvent as it was.
            if (messaging.HasQueueItems(ActivityStringConstants.LETTER_CHANNEL) && messaging.DequeueMessage(ActivityStringConstants.LETTER_CHANNEL) is ActivitySettingsEvent payload)
            {
                activitySettingsEvent = payload;
                letterIndex = payload.selectedIndex;
                SetupLocalytics();
            }
            if (activitySettingsEvent is null || letterIndex is < 0 or > 51)
            {
                // Entered without a letter (or with one out of range): the first letter, as the menu would have sent it.
                Log.Warning($"ABCKinestheticController - no letter payload (index {letterIndex}); tracing the first letter");
                // Clamping gives the nearest valid letter: -3 becomes 0 and 60 becomes 51. An
                // event that did arrive keeps its bundle data and only has its index corrected, so
                // the next scene receives the index that was really traced.
                letterIndex = Math.Clamp(letterIndex, 0, 51);
                activitySettingsEvent ??= new ActivitySettingsEvent(letterIndex, null, DefaultBundle());
                activitySettingsEvent.selectedIndex = letterIndex;
            }
            Log.Info("Letter Index " + letterIndex);
            kinestheticLetterPath = LetterPaths.TracingObject(activitySettingsEvent.activityBundleData, letterIndex);
            // The exact type test leaves contexts of a derived type alone. Otherwise the context's
            // scene becomes the sub-menu of this letter's case, for example UpperMenu for index
            // 30.
            if (this.App().Services.Find<IUIOverlay>()?.CurrentContext is LoadSceneContext context && context.GetType() == typeof(LoadSceneContext))
                context.SceneName = LetterPaths.SubMenu(letterIndex);
        }

        private static ActivityBundleData DefaultBundle() => new(
            AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_ABC_CONTENT_BUNDLE),
            AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_ABC_CONTENT_BUNDLE_PATH), PlayerPrefKeys.RemoteBuild);

        public void SetupLocalytics()
        {
            if (this.App().Services.Find<IUIOverlay>()?.CurrentContext is not LoadSceneContext context) return;
            loadSceneContext = context;
            // Both branches yield ASCII letters: 97 + 0 is 'a', and 39 + 26 is 65, which is 'A'.
            localyticsLetterName = "letter_" + (char)(letterIndex <= 25 ? 97 + letterIndex : 39 + letterIndex);
        }

        /// <summary>Loads, places and hides the tracing object; a missing one returns to the menu with the error dialog.</summary>
        public bool CreateKinestheticLetter()
        {
            var cam = Camera.Main;
            // Half the visible height in world units. Without a main camera it falls back to 5,
            // the size KinestheticScene gives its camera.
            float o = cam?.OrthographicSize ?? 5f;
            Log.Info(kinestheticLetterPath);
            Template? template = null;
            // Registered templates win. The asset bundle is asked only when none is registered
            // under the path and the build is remote; in a local build the template then stays
            // null and the failure branch below runs.
            if (!Templates.TryGet(kinestheticLetterPath, out template))
            {
                var bundle = activitySettingsEvent!.activityBundleData;
                template = bundle.isRemoteBuild
                    ? this.App().Services.Find<IAssetManager>()?.GetAsset<Template>(bundle.bundleName, kinestheticLetterPath, false, new[] { ".prefab" })
                    : null;
            }
            if (template is null)
            {
                Log.Error("ABCKinestheticController - no tracing object at " + kinestheticLetterPath);
                LetterActivityFailure.ReturnToMenu(this, LetterPaths.SubMenu(letterIndex));
                return false;
            }
            tracingLetter = template.Instantiate();
            // The scale follows the camera, so the letter keeps its share of the view. At size 5
            // it is 1.25, while index 48, the capital "W", gets a smaller 1.
            float scale = letterIndex == 48 ? 2f * o / 10f : 2f * o * 0.125f;
            tracingLetter.Transform.LocalScale = Vector3.One * scale;
            if (cam is not null)
            {
                // The third component is the distance from the camera: with the camera at z -10 it
                // is 10, which puts the letter on the plane z = 0. Flooring keeps the point on a
                // whole pixel, so a width of 1281 gives 640.
                var centre = new Vector3(MathF.Floor(Screen.Width / 2f), MathF.Floor(Screen.Height / 2f), -cam.Transform.Position.Z);
                tracingLetter.Transform.Position = cam.ScreenToWorldPoint(centre);
            }
            // Index 11, the small "l", is held at world height 0 whatever the camera conversion
            // gave; its x and z are kept.
            if (letterIndex == 11)
            {
                var p = tracingLetter.Transform.Position;
                tracingLetter.Transform.Position = new Vector3(p.X, 0f, p.Z);
            }
            // The object stays hidden until StartTracing shows it at the end of a frame.
            tracingLetter.SetActive(false);
            traceAudioSource = GameObject.AddComponent<AudioSource>();
            traceAudioSource.PlayOnAwake = false;
            tracingController = tracingLetter.GetComponent<SplineTracingController>();
            return true;
        }

        private IEnumerator StartTracing()
        {
            // The buttons stay locked until tracing has begun, so the scene cannot be left by them
            // during the set-up.
            DisableButtons();
            yield return WaitForEndOfFrame.Instance;
            tracingLetter!.SetActive(true);
            var c = tracingLetter.GetComponentInChildren<SplineTracingController>();
            if (c is null) yield break;
            tracingController = c;
            // Subscribing before BeginTracingActivity makes sure that no completion is raised
            // while nobody listens.
            c.TraceLinesComplete += OnTraceLineComplete;
            yield return new WaitForSeconds(StartDelay);
            c.BeginTracingActivity();
            traceStarted = true;
            EnableButtons();
            audioSourceAsset?.Play(LettersSounds.KinestheticPrompt);
            // A second wait of 0.7 seconds keeps the letter's own voice-over from starting
            // together with the general prompt.
            yield return new WaitForSeconds(StartDelay);
            PlayTraceAudio();
        }

        public void PlayTraceAudio()
        {
            // Both cases share one list of 26 keys, so index 30 and index 4 both use entry 4. A
            // list that is too short, or still empty, means no voice-over rather than an index
            // error.
            int entry = letterIndex > 25 ? letterIndex - 26 : letterIndex;
            if (localisation is null || entry >= localisedVOClipKeys.Length) return;
            if (VoiceLookup.TryGet(localisation, localisedVOClipKeys[entry], activitySettingsEvent!.activityBundleData, out var clip) && clip?.Clip is { } audio)
                PlayTraceLocalisedAudio(audio);
        }

        public void PlayTraceLocalisedAudio(AudioClip clip)
        {
            // The source exists only once CreateKinestheticLetter has succeeded.
            if (traceAudioSource is null) return;
            traceAudioSource.Clip = clip;
            traceAudioSource.Play();
        }

        public void OnTraceLineComplete()
        {
            // Only the first completion counts. Later ones would add the same listeners again and
            // upset the timer that presses and releases now control.
            if (completedTraceOnce) return;
            completedTraceOnce = true;
            gestures = this.App().Services.Find<IInputGestureService>();
            gestures?.Pressed.AddListener(TrackInactivityPressed);
            gestures?.Released.AddListener(TrackInactivityReleased);
            listening = true;
            pulseCR ??= StartCoroutine(NextReminder());
        }

        private IEnumerator NextReminder()
        {
            // Runs out only after four seconds without a press or release, since StopPulse cancels
            // the wait and TrackInactivityReleased starts it anew.
            yield return new WaitForSeconds(ReminderDelay);
            buttonNext?.GetComponentInChildren<Velk.PulseBehavior>()?.StartRocking();
            audioSourceAsset?.Play(LettersSounds.NextPrompt);
        }

        public void TrackInactivityPressed() => StopPulse();

        public void TrackInactivityReleased()
        {
            // The old wait is stopped before the new one starts, so two reminders cannot run side
            // by side.
            if (pulseCR is not null) StopCoroutine(pulseCR);
            pulseCR = StartCoroutine(NextReminder());
        }

        /// <summary>
        /// The gesture events hand over a TouchInfo; this overload and the one below drop it and
        /// call the public methods. The same overloads must be passed when the listeners are
        /// removed.
        /// </summary>
        private void TrackInactivityPressed(TouchInfo _) => TrackInactivityPressed();

        private void TrackInactivityReleased(TouchInfo _) => TrackInactivityReleased();

        public void StopPulse()
        {
            // Covers both stages of a reminder: the coroutine that is still waiting, and the
            // rocking and prompt it has already started.
            if (pulseCR is not null) StopCoroutine(pulseCR);
            pulseCR = null;
            if (buttonNext?.GetComponentInChildren<Velk.PulseBehavior>() is { } pulse) pulse.Rock = false;
            audioSourceAsset?.Stop(LettersSounds.NextPrompt, 0.1f);
        }

        /// <summary>
        /// On to decorating the letter. A build without the decorate activity ends the letter's road here: a letter
        /// traced at least once is marked complete (what decorating would mark) and the sub-menu opens again.
        /// </summary>
        public void Next()
        {
            StopPulse();
            DisableButtons();
            var overlay = this.App().Services.Find<IUIOverlay>();
            string next;
            // The choice depends on whether the decorate scene is registered. If it is, that scene
            // gets the settings event and nothing is marked here; if not, this method does the
            // marking itself and opens the sub-menu.
            if (Runtime.Scenes.Contains(DecorateScene))
            {
                // A name left on the name channel would make decorating this letter a name decoration, and settings
                // left on the decorate channel (an interrupted visit) would be taken before this letter's.
                MessagingManager.In(this.App()).ClearChannel(ActivityStringConstants.MyNameChannel);
                MessagingManager.In(this.App()).ClearChannel(ActivityStringConstants.DECORATE_CHANNEL);
                MessagingManager.In(this.App()).QueueMessage(ActivityStringConstants.DECORATE_CHANNEL, activitySettingsEvent);
                next = DecorateScene;
            }
            else
            {
                if (completedTraceOnce) CompletionMarks.Mark(EntityCollectionType.LETTER, letterIndex);
                this.App().Services.Find<AnalyticsService>()?.Send(AnalyticsNames.activityComplete, AnalyticsNames.activityName, AnalyticsNames.activityAbc);
                next = LetterPaths.SubMenu(letterIndex);
            }
            // With an overlay the scene is loaded from the transition's callback; without one it
            // is loaded at once.
            if (overlay is null) LoadNextScene(next);
            else overlay.AnimatedTransition(() => LoadNextScene(next), SceneTransitionTimes.Activity, SceneTransitionTimes.Activity);
        }

        public void Previous()
        {
            StopPulse();
            DisableButtons();
            // LetterPresentationManager.HandleStartPoint reads this flag and opens on the letter's
            // last word instead of its introduction. It has to be set before the event is queued.
            activitySettingsEvent!.m_Data = true;
            MessagingManager.In(this.App()).QueueMessage(ActivityStringConstants.LETTER_CHANNEL, activitySettingsEvent);
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is null) LoadNextScene(Wumblet.App.Activities.LettersNumbers.LetterPresentationScene.SceneName);
            else overlay.AnimatedTransition(() => LoadNextScene(Wumblet.App.Activities.LettersNumbers.LetterPresentationScene.SceneName), SceneTransitionTimes.Activity, SceneTransitionTimes.Activity);
        }

        public void LoadNextScene(string scene)
        {
            // The listeners go before the load, because they sit on an app service and not on an
            // object of this scene.
            StopListening();
            Runtime.Scenes.LoadScene(scene);
        }

        private void StopListening()
        {
            // Reached from LoadNextScene and again from OnDestroy; the flag turns the second call
            // into a no-op.
            if (!listening) return;
            listening = false;
            gestures?.Pressed.RemoveListener(TrackInactivityPressed);
            gestures?.Released.RemoveListener(TrackInactivityReleased);
        }

        public void EnableButtons() => SetButtons(true);

        public void DisableButtons() => SetButtons(false);

        private void SetButtons(bool on)
        {
            // The fields hold the objects around the buttons, hence the search in the children. A
            // missing object or button is skipped.
            foreach (var b in new[] { buttonNext, buttonPrevious })
                if (b?.GetComponentInChildren<Button>() is { } button) button.Interactable = on;
        }
    }
}
