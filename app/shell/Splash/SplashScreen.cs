/*
 * Steps through a row of canvas groups, one active at a time, and raises an event after the last.
 * Start shows the first group and starts Fade, a coroutine that waits, fades the group at pointer,
 * shows the next and starts itself again. Taps, keys and the back button start another Fade with
 * no wait; each start takes a new number from nextSplashID, and a Fade that no longer holds the
 * latest number ends itself. So only the newest Fade moves pointer on.
 */
using System.Collections;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Tallowick.UI
{
    /// <summary>
    /// Logo screens shown in turn: each stays fully shown for <see cref="durationInterval"/> seconds and then fades over
    /// up to 1.5 s; a tap, a key or (once) the back key skips to the fade of the shown screen. After the last screen
    /// <see cref="Complete"/> is raised once.
    /// </summary>
    public sealed class SplashScreen : Behaviour, IHardwareButtonListener
    {
        public const float FadeSeconds = 1.5f;

        public CanvasGroup[] splashGroups = Array.Empty<CanvasGroup>();
        public float durationInterval = 4.0f;
        public event Action? Complete;
        public int pointer;
        public bool HandlesInput = true;
        public bool backPressed;
        private int nextSplashID;
        private bool completed;

        /// <summary>
        /// At least one group is needed: with none, nothing starts and Complete is not raised.
        /// </summary>
        public bool IsValid() => splashGroups.Length > 0;

        public bool IsComplete => completed;

        protected override void Start()
        {
            if (!IsValid()) return;
            try { Service<IHardwareButtonService>()?.PushListener(this); }
            catch (Exception e) { Log.Error("SplashScreen - could not push the back-button listener: " + e.Message); }
            for (int i = 0; i < splashGroups.Length; i++)
            {
                splashGroups[i].Alpha = i == 0 ? 1f : 0f;
                splashGroups[i].GameObject.SetActive(i == 0);
            }
            pointer = 0;
            StartCoroutine(Fade(durationInterval));
        }

        protected override void Update()
        {
            if (completed || !HandlesInput || !IsValid()) return;
            bool touchBegan = Input.TouchCount > 0 && Input.GetTouch(0).Phase == Wumblet.Engine.TouchPhase.Began;
            // The back key is left out because BackButton handles it, and that skips only once.
            bool key = Input.AnyKeyDown && !Input.BackKeyDown;
            if (key || touchBegan || Input.GetMouseButtonDown(0)) StartCoroutine(Fade(0f));
        }

        public void BackButton()
        {
            if (backPressed || completed) return;
            backPressed = true;
            StartCoroutine(Fade(0f));
        }

        private IEnumerator Fade(float wait)
        {
            int id = ++nextSplashID;
            if (wait > 0f)
            {
                float waited = 0f;
                while (waited < wait)
                {
                    yield return null;
                    waited += Time.DeltaTime;
                    if (id != nextSplashID) yield break;
                }
            }
            if (id != nextSplashID || pointer >= splashGroups.Length) yield break;
            var group = splashGroups[pointer];
            float a = group.Alpha;
            // A fade that starts at a lower alpha is shorter: from 0.5 it lasts 0.75 s. Abs keeps
            // the length from being negative if a tap restarts the fade once alpha has gone below
            // 0.
            float duration = MathF.Abs(a) * FadeSeconds;
            float elapsed = 0f;
            while (elapsed < duration && id == nextSplashID)
            {
                // Aims at -0.2, not 0, so the group is gone before the time is up: from 1 it
                // crosses 0 after 1 / 1.2 of the time, 1.25 s of 1.5 s.
                group.Alpha = a + (-0.2f - a) * (elapsed / duration);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            if (id != nextSplashID) yield break;
            group.Alpha = 0f;
            group.GameObject.SetActive(false);
            pointer++;
            if (pointer < splashGroups.Length)
            {
                splashGroups[pointer].Alpha = 1f;
                splashGroups[pointer].GameObject.SetActive(true);
                StartCoroutine(Fade(durationInterval));
            }
            else OnComplete();
        }

        private void OnComplete()
        {
            if (completed) return;
            // Set before the event, so handlers see IsComplete as true and further taps are
            // ignored.
            completed = true;
            Complete?.Invoke();
            try { Service<IHardwareButtonService>()?.PopListener(this); }
            catch (Exception e) { Log.Error("SplashScreen - could not pop the back-button listener: " + e.Message); }
        }

        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;
    }
}
