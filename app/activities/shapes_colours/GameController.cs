using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The controller of a shapes-and-colours level scene, as far as the title character uses it: balloons and the
    /// full-screen fade. Its static <see cref="Instance"/> is the scene's controller (none outside those scenes).
    /// </summary>
    public sealed class GameController : Behaviour
    {
        public delegate void AnimationEndDelegate();

        /// <summary>Whether the active activity has a level after this one; without one a fade to white completes it.</summary>
        public Func<bool> HasNextLevel { get; set; } = static () => true;

        /// <summary>Raised when the activity should complete instead of fading to the next level.</summary>
        public event Action? ActivityCompleted;

        /// <summary>Raised by <see cref="SceneLoader.LoadNextUnlockedLevel"/>.</summary>
        public event Action? LevelChangeRequested;

        /// <summary>The fader's current colour (drawn by the scene's fader, when it has one).</summary>
        public Color FadeColor { get; private set; } = new(1f, 1f, 1f, 0f);

        public static GameController? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<GameController>();

        protected override void Awake() => AppRuntimeContext.Current.SetInstance(this);

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.ClearInstance(this);

        public Balloon SpawnBalloon(Transform anchorParent, int colorIndex)
        {
            var b = Balloon.Create(anchorParent);
            b.SetColor(colorIndex);
            return b;
        }

        public void Fade(AnimationEndDelegate? callback, Color fromColor, Color toColor, float duration)
        {
            if (toColor.A > 0.99f && !HasNextLevel())
            {
                ActivityCompleted?.Invoke();
                return;
            }
            StartCoroutine(FadeRoutine(callback, fromColor, toColor, duration));
        }

        private System.Collections.IEnumerator FadeRoutine(AnimationEndDelegate? callback, Color from, Color to, float duration)
        {
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                FadeColor = Color.Lerp(from, to, t / duration);
                yield return null;
            }
            FadeColor = to;
            callback?.Invoke();
        }

        internal void RaiseLevelChange() => LevelChangeRequested?.Invoke();
    }
}
