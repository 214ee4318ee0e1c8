using System.Collections;
using Tallowick.UI;
using Tallowick.UI.Splash;
using Wumblet.Engine;

namespace Velk.Main
{
    /// <summary>
    /// Runs the animated logo when its screen is shown: after 0.5 s the logo plays, after 4 s more it stops and fades,
    /// and the splash camera's background turns white over the same 1.5 s.
    /// </summary>
    public sealed class TriggerAnimatedSplash : Behaviour
    {
        public SplashScreen? splashScreen;
        public AnimatedSplash? animatedSplash;
        public Camera? splashCamera;
        public float fadeDuration = 1.5f;
        private Coroutine? animRoutine;

        protected override void OnEnable()
        {
            if (animRoutine is not null) StopCoroutine(animRoutine);
            animRoutine = StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            yield return new WaitForSeconds(0.5f);
            animatedSplash?.Play();
            yield return new WaitForSeconds(4f);
            animatedSplash?.StopAndFadeOut(fadeDuration);
            if (splashCamera is null) yield break;
            var from = splashCamera.BackgroundColor;
            float elapsed = 0f;
            while (elapsed < fadeDuration)
            {
                splashCamera.BackgroundColor = Color.Lerp(from, Color.White, elapsed / fadeDuration);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            splashCamera.BackgroundColor = Color.White;
        }
    }
}
