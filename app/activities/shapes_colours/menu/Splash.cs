using Tallowick.Core;
using System.Collections;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Full-screen panels shown one after another (each for <see cref="durationInterval"/> s, then a 1.5 s fade; a key
    /// or a touch skips the wait). After the last panel the next scene of the build loads, or, when
    /// <see cref="loadNextSceneAtEnd"/> is off (panels over a menu), the panels simply leave the menu in view.
    /// </summary>
    public sealed class Splash : Behaviour
    {
        public CanvasGroup[] splashGroups = Array.Empty<CanvasGroup>();
        public float durationInterval = 4f;
        public int pointer;
        public bool loadNextSceneAtEnd = true;
        private int fadeRun;

        /// <summary>Whether every panel has gone.</summary>
        public bool Finished => pointer >= splashGroups.Length;

        protected override void Start()
        {
            for (int i = 0; i < splashGroups.Length; i++)
            {
                splashGroups[i].Alpha = i == 0 ? 1f : 0f;
                splashGroups[i].GameObject.SetActive(i == 0);
            }
            if (splashGroups.Length > 0) StartCoroutine(FadeRoutine(durationInterval));
        }

        protected override void Update()
        {
            if (Finished) return;
            if (Input.AnyKeyDown || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) || Input.GetMouseButtonDown(0))
                StartCoroutine(FadeRoutine(0f));
        }

        private IEnumerator FadeRoutine(float wait)
        {
            int run = ++fadeRun;
            if (wait > 0f) yield return new WaitForSeconds(wait);
            if (run != fadeRun || Finished) yield break;
            var panel = splashGroups[pointer];
            float start = panel.Alpha;
            float duration = MathF.Abs(start) * 1.5f;
            for (float t = 0f; t < duration && run == fadeRun; t += Time.DeltaTime)
            {
                panel.Alpha = Mathx.LerpUnclamped(start, -0.2f, t / duration);
                yield return null;
            }
            if (run != fadeRun) yield break;
            panel.Alpha = 0f;
            panel.GameObject.SetActive(false);
            pointer++;
            if (!Finished)
            {
                splashGroups[pointer].Alpha = 1f;
                splashGroups[pointer].GameObject.SetActive(true);
                StartCoroutine(FadeRoutine(durationInterval));
            }
            else if (loadNextSceneAtEnd)
            {
                var scenes = this.Runtime.Scenes;
                scenes.LoadScene(scenes.ActiveScene.BuildIndex + 1);
            }
        }
    }
}
