using System.Collections;
using System.Numerics;
using AssetBundles;
using Tallowick.Core;
using Tallowick.Localisation;
using Tallowick.Localisation.VoiceOver;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Velk.RUR123.Messaging;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.RUR123
{
    /// <summary>
    /// Base of the three number scenes: takes the payload from "Explore123" (the number 2 when there is none, and
    /// only the numbers 1 to 10 of the collection), shows and speaks the number, and hands the same payload on to the
    /// next scene behind the overlay's transition. Back on the overlay leads to the numbers sub-menu.
    /// </summary>
    public class NumberActivityController : Behaviour
    {
        public const int DefaultIndex = 1;

        public EntityCollectionSetting? defaultCollectionToTest;
        public int selectedNumberIndex = -1;
        public int theNumber = -1;
        public EntityCollectionSetting? entityCollection;
        public float scaleMultiplier = 0.25f;
        public AudioSource? numberPhaseVOAudioSource;
        public AudioSource? numberCountVOAudioSource;
        public string nextSceneToLoad = "";
        public bool loadNextScene;
        public ActivitySettingsEvent activitySettingsEvent = new();
        public UIText? textMeshNumber;
        public RectTransform? canvasReference;
        public ShrinkBehavior? textMeshShrinkBehaviour;
        public Button? textMeshButtonComponent;
        public ILocalisationService? localisation;
        public float waitToUnShrink = 0.1f;

        protected override void Start()
        {
            localisation = this.App().Services.Find<ILocalisationService>();
            DequeueMessageFromChannel();
            ConfigAudio();
            if (textMeshNumber is not null)
            {
                textMeshNumber.Text = theNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
                textMeshShrinkBehaviour = textMeshNumber.GameObject.GetComponent<ShrinkBehavior>();
                textMeshButtonComponent = textMeshNumber.GameObject.GetComponent<Button>();
                textMeshButtonComponent?.OnClick.AddListener(OnNumberTapped);
            }
            if (this.App().Services.Find<IUIOverlay>()?.CurrentContext is LoadSceneContext context && context.GetType() == typeof(LoadSceneContext))
                context.SceneName = NumbersMenuScenes.SubMenu;
        }

        /// <summary>The payload of "Explore123"; an index outside the collection's 1 to 10 falls back to the number 2.</summary>
        public void DequeueMessageFromChannel()
        {
            var messaging = MessagingManager.In(this.App());
            if (messaging.HasQueueItems(ActivityStringConstants.NUMBER_CHANNEL) && messaging.DequeueMessage(ActivityStringConstants.NUMBER_CHANNEL) is ActivitySettingsEvent payload)
                activitySettingsEvent = payload;
            else
            {
                Log.Warning(GetType().Name + " - no number payload; playing the number " + (DefaultIndex + 1));
                activitySettingsEvent = new ActivitySettingsEvent(DefaultIndex, null, DefaultBundle());
            }
            int count = Math.Min(10, (activitySettingsEvent.entityCollection ?? defaultCollectionToTest)?.entities.Length ?? 10);
            if (activitySettingsEvent.selectedIndex < 0 || activitySettingsEvent.selectedIndex >= count)
            {
                Log.Warning(GetType().Name + " - number index " + activitySettingsEvent.selectedIndex + " is outside 1 to " + count + "; playing the number " + (DefaultIndex + 1));
                activitySettingsEvent.selectedIndex = DefaultIndex;
            }
            selectedNumberIndex = activitySettingsEvent.selectedIndex;
            theNumber = selectedNumberIndex + 1;
        }

        public static ActivityBundleData DefaultBundle() => new(
            AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_123_CONTENT_BUNDLE),
            AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_123_CONTENT_BUNDLE_PATH), false);

        public void ConfigAudio()
        {
            entityCollection = activitySettingsEvent.entityCollection ?? defaultCollectionToTest ?? NumbersMenuScenes.Collection();
            numberPhaseVOAudioSource = GameObject.AddComponent<AudioSource>();
            numberPhaseVOAudioSource.PlayOnAwake = false;
            numberCountVOAudioSource = GameObject.AddComponent<AudioSource>();
            numberCountVOAudioSource.PlayOnAwake = false;
        }

        public void PlayNumberCountVO(int index) => Play(index, count: true);

        public void PlayNumberPhaseVO(int index) => Play(index, count: false);

        private void Play(int index, bool count)
        {
            var entities = entityCollection?.entities;
            if (localisation is null || entities is null || index < 0 || index >= entities.Length) return;
            var key = count ? entities[index].singleVOKey : entities[index].phaseVOKey;
            if (!VoiceLookup.TryGet(localisation, key, activitySettingsEvent.activityBundleData, out VoiceOverClip? clip) || clip?.Clip is not { } audio) return;
            var source = count ? numberCountVOAudioSource : numberPhaseVOAudioSource;
            if (source is null) return;
            source.Clip = audio;
            source.Play();
        }

        private void OnNumberTapped() => SelectedNumberPressed();

        /// <summary>A tap on the number: it gives a little, may take another number's look, and is spoken; the next tap is taken once it springs back.</summary>
        public void SelectedNumberPressed()
        {
            textMeshShrinkBehaviour?.Shrink(0.95f);
            if (textMeshNumber is not null && entityCollection?.entities is { Length: > 0 } entities
                && entities[Rng.Range(0, entities.Length)].material is { Length: > 0 } look)
                textMeshNumber.TextMaterial = look;
            DisableTextMeshButton();
            StartCoroutine(UnShrinkRoutine());
            PlayNumberCountVO(selectedNumberIndex);
        }

        private IEnumerator UnShrinkRoutine()
        {
            yield return new WaitForSeconds(waitToUnShrink);
            textMeshShrinkBehaviour?.UnShrink();
            EnableTextMeshButton();
        }

        public virtual void NextButtonPressed() { }

        /// <summary>Seconds the presented number takes from the middle of the screen to its place at the top.</summary>
        public const float PresentDuration = 1f;

        /// <summary>Height of the presented number's place above the canvas's middle, as a share of the canvas height.</summary>
        public const float PresentedHeight = 0.35f;

        /// <summary>
        /// The presentation: the number, shown big where the scene placed it, eases in (quadratically, over a second)
        /// to <see cref="scaleMultiplier"/> of its size at <see cref="PresentedHeight"/> of the canvas height above the
        /// middle. The last frame uses the advanced time, so it may end a hair past its place.
        /// </summary>
        public virtual IEnumerator PresentNumberRoutine()
        {
            if (textMeshNumber is null) { PresentNumberFinished(); yield break; }
            var t = textMeshNumber.Transform;
            var rt = textMeshNumber.RectTransform;
            float h = canvasReference?.Rect.Height ?? 720f;
            var startScale = t.LocalScale;
            var endScale = startScale * scaleMultiplier;
            var startPosition = rt.AnchoredPosition;
            var endPosition = new Vector2(startPosition.X, h * PresentedHeight);
            float time = 0f;
            while (true)
            {
                time += Time.DeltaTime;
                float e = GameUtils.Tween.QuadIn(time, 0f, 1f, PresentDuration);
                t.LocalScale = startScale + (endScale - startScale) * e;
                rt.AnchoredPosition = startPosition + (endPosition - startPosition) * e;
                yield return null;
                if (time >= PresentDuration) break;
            }
            // A tap shrinks the number from the size it settled at.
            textMeshShrinkBehaviour?.SetInitialScale(t.LocalScale);
            PresentNumberFinished();
        }

        public virtual void PresentNumberFinished() => EnableTextMeshButton();

        public void EnableTextMeshButton() { if (textMeshButtonComponent is not null) textMeshButtonComponent.Interactable = true; }

        public void DisableTextMeshButton() { if (textMeshButtonComponent is not null) textMeshButtonComponent.Interactable = false; }

        /// <summary>
        /// Hands the payload on to <paramref name="scene"/> behind the overlay's transition. A scene this build does
        /// not have ends the number's road: the number is marked complete and the sub-menu opens again.
        /// </summary>
        public void HandOver(string scene, bool completedWhenMissing)
        {
            if (loadNextScene) return;
            activitySettingsEvent.selectedIndex = selectedNumberIndex;
            string target = scene;
            if (Runtime.Scenes.Contains(scene))
            {
                bool decorate = scene == "SCN_DecorateActivity";
                // A name left on the name channel would make decorating this number a name decoration, and settings
                // left on the decorate channel (an interrupted visit) would be taken before this number's.
                if (decorate)
                {
                    MessagingManager.In(this.App()).ClearChannel(ActivityStringConstants.MyNameChannel);
                    MessagingManager.In(this.App()).ClearChannel(ActivityStringConstants.DECORATE_CHANNEL);
                }
                MessagingManager.In(this.App()).QueueMessage(decorate ? ActivityStringConstants.DECORATE_CHANNEL : ActivityStringConstants.NUMBER_CHANNEL, activitySettingsEvent);
            }
            else
            {
                if (completedWhenMissing) CompletionMarks.Mark(EntityCollectionType.NUMBER, selectedNumberIndex);
                target = NumbersMenuScenes.SubMenu;
            }
            loadNextScene = true;
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is null) LoadNextScene(target);
            else overlay.AnimatedTransition(() => LoadNextScene(target), SceneTransitionTimes.Activity, SceneTransitionTimes.Activity);
        }

        public virtual void LoadNextScene(string sceneToload)
        {
            loadNextScene = true;
            StopAllCoroutines();
            Runtime.Scenes.LoadScene(sceneToload);
        }
    }
}
