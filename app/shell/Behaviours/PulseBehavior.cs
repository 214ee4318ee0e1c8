using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk
{
    /// <summary>
    /// Makes a thing a child should notice breathe: when enabled with <see cref="DoSine"/> it pops in from nothing
    /// (back ease-out over 0.5 s) and then pulses gently; with <see cref="Rock"/> instead it rocks about its z axis (a pulsing or popping thing never rocks).
    /// </summary>
    public sealed class PulseBehavior : Behaviour
    {
        public const float PopInDuration = 0.5f;
        public const float PulseAmount = 0.08f;
        public const float PulseSpeed = 6f;

        public Vector3 targetScale = Vector3.One;
        public bool DoSine;
        public bool Rock;
        public float RockValue = 5f;
        public float RockSpeed = 1f;
        public float scaleMultiplier = 1f;
        public float timeMark;
        public float rockTimeMark;
        private Coroutine? popIn;
        private int popInGeneration;

        protected override void OnEnable()
        {
            if (!DoSine) return;
            Transform.LocalScale = Vector3.Zero;
            popIn = StartCoroutine(PopIn(++popInGeneration));
        }

        /// <summary>Back ease-out from <paramref name="from"/> to <paramref name="to"/> at <paramref name="fraction"/> (0..1).</summary>
        public static float BackOut(float from, float to, float fraction)
        {
            const float s = 1.7f;
            float u = fraction - 1;
            return from + (to - from) * (u * u * ((s + 1) * u + s) + 1);
        }

        private IEnumerator PopIn(int generation)
        {
            DoSine = false;
            float start = Time.GameTime;
            while (true)
            {
                float e = Time.GameTime - start;
                if (e >= PopInDuration) break;
                scaleMultiplier = BackOut(0, 1, e / PopInDuration);
                yield return null;
            }
            if (generation != popInGeneration) yield break;
            scaleMultiplier = 1;
            DoSine = true;
            timeMark = Time.GameTime;
            popIn = null;
        }

        protected override void Update()
        {
            float now = Time.GameTime;
            if (DoSine)
                Transform.LocalScale = scaleMultiplier * targetScale * (1 - PulseAmount * MathF.Sin(PulseSpeed * (now - timeMark)));
            else if (Rock && popIn is null)
                Transform.LocalRotation = Quat.Euler(0, 0, RockValue * MathF.Sin((now - rockTimeMark) * RockSpeed));
            else
                Transform.LocalScale = scaleMultiplier * targetScale;
        }

        public void StartRocking()
        {
            Rock = true;
            rockTimeMark = Time.GameTime;
        }
    }
}
