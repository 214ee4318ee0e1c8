/*
 * Runs a food's life on the ground as coroutines. FlyTo parents it to a place and hops it to that
 * place's origin, then reports through the callback. Later Eaten or EatenMain switches the
 * obstacle off and starts two routines side by side: one wiggles the root, the other swaps the
 * looks and, except for Eaten(false), fades and destroys the food. The routines share the views,
 * the renderer and the shadow, which may be missing, so they check before use.
 */
using System.Collections;
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Core.Behaviours
{
    /// <summary>
    /// A food reward on the ground of a character scene: it hops to its place, keeps the character's navigation from
    /// walking through it, and when eaten wiggles, swaps its whole look for a bitten one, fades and is destroyed.
    /// </summary>
    public class WumbletFood : Behaviour
    {
        /// <summary>
        /// Height of the hop's peak. Both halves of the flight use it, which lets the rise and the
        /// fall meet without a jump.
        /// </summary>
        public const float FlightHeight = 3f;

        public Transform? frontPivot;
        public Transform? backPivot;
        public GameObject? wholeView;
        public GameObject? holeView;
        public Renderer? holeViewRenderer;
        public Material? transparentMaterial;
        /// <summary>
        /// Extra seconds that EatenMain adds to its 0.9 before the bite appears; the next field
        /// does the same for the 1.5 before the fade.
        /// </summary>
        public float _additionalTimeBeforeHole;
        public float _additionalTimeAfterHole;
        public float _additionalExitDistance;
        public float _additionalEarBackTime;
        protected NavMeshObstacle? obstacle;
        protected DynamicShadow? shadow;
        /// <summary>
        /// When true, the food stays invisible for a quarter of a second before it takes off; when
        /// false, it sets off at once.
        /// </summary>
        public bool hide = true;

        public Transform? FrontPivot => frontPivot;
        public Transform? BackPivot => backPivot;
        public DynamicShadow? Shadow => shadow;

        protected override void Awake() => OnCreated();

        /// <summary>Finds the obstacle and the shadow.</summary>
        protected virtual void OnCreated()
        {
            obstacle = GetComponent<NavMeshObstacle>();
            // The true argument includes inactive children, so a shadow that is switched off is
            // found as well.
            shadow = GetComponentInChildren<DynamicShadow>(true);
        }

        public virtual void FlyTo(Transform place, Action? callback)
        {
            Transform.SetParent(place, true);
            StartCoroutine(FlyRoutine(callback));
        }

        /// <summary>Flight duration for a path of that length: √(2 |P| / 10).</summary>
        public static float FlightDuration(float pathLength) => MathF.Sqrt(2f * pathLength / 10f);

        private IEnumerator FlyRoutine(Action? callback)
        {
            if (hide && wholeView is not null) wholeView.SetActive(false);
            if (shadow is not null && shadow.Exists()) shadow.GameObject.SetActive(false);
            if (hide) yield return new WaitForSeconds(0.25f);
            wholeView?.SetActive(true);
            if (shadow is not null && shadow.Exists()) shadow.GameObject.SetActive(true);
            // Measured from the new parent, so the place is the local origin and the way there is
            // simply the negated position.
            var s = Transform.LocalPosition;
            var path = -s;
            // A path of 5 units takes 1 second and one of 20 takes 2. A zero path gives 0, so both
            // loops are skipped and nothing is divided by zero.
            float d = FlightDuration(path.Length());
            float h = d / 2f;
            float t = 0f;
            var up = Transform.Up;
            while (t < h)
            {
                float u = t / h;
                // Travel along the path is even while the height slows towards the peak: halfway
                // through the rise u is 0.5 and the height 3 * 0.5 * 1.5 = 2.25.
                Transform.LocalPosition = s + path * (t / d) + up * (FlightHeight * u * (2f - u));
                t += Time.DeltaTime;
                yield return null;
            }
            while (t < d)
            {
                float u = (t - h) / h;
                // Mirrors the rise, starting at the full 3 and dropping faster and faster: 2.25 at
                // u = 0.5 and near 0 at the end.
                Transform.LocalPosition = s + path * (t / d) + up * (FlightHeight - FlightHeight * u * u);
                t += Time.DeltaTime;
                yield return null;
            }
            // The last flight frame falls short of t = d, so the remaining gap is closed smoothly.
            // The cap of 1 stops a long frame, over about 0.029 seconds, from overshooting.
            while (Transform.LocalPosition.Length() > 0.05f)
            {
                Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, Vector3.Zero, MathF.Min(1f, 35f * Time.DeltaTime));
                yield return null;
            }
            Transform.LocalPosition = Vector3.Zero;
            yield return new WaitForSeconds(0.2f);
            callback?.Invoke();
        }

        public void DisableObstacle()
        {
            if (obstacle is not null) obstacle.Enabled = false;
        }

        /// <summary>
        /// With true, the bite appears after 1.8 seconds, the fade starts at 3, just as the wiggle
        /// ends, and the food is gone at 4. With false, the bite also appears at 1.8 but the food
        /// stays.
        /// </summary>
        public void Eaten(bool fadeAndDestroy)
        {
            DisableObstacle();
            StartCoroutine(WiggleRoutine(3f));
            StartCoroutine(fadeAndDestroy ? FadeAndDestroy(3f, 1f) : UpdateMeshRoutine(3f));
        }

        /// <summary>
        /// With no additional times the bite appears at 0.9 seconds, the fade starts at 2.4 and the
        /// food is destroyed at 3.4; the wiggle runs until 3.
        /// </summary>
        public virtual void EatenMain()
        {
            DisableObstacle();
            StartCoroutine(WiggleRoutine(3f));
            StartCoroutine(FadeAndDestroyFull(_additionalTimeBeforeHole + 0.9f, _additionalTimeAfterHole + 1.5f, 1f));
        }

        public virtual IEnumerator WiggleRoutine(float duration)
        {
            var e = Transform.EulerAngles;
            float start = Time.GameTime;
            while (Time.GameTime - start < duration)
            {
                var from = Transform.Rotation;
                var p = Rng.InsideUnitCircle;
                // Each tilt is up to 5 degrees from the starting angles e and not from the current
                // ones, so the tilts don't add up and the heading stays put.
                var to = Quat.Euler(e.X + 5f * p.X, e.Y, e.Z + 5f * p.Y);
                float len = Rng.Range(0.05f, 0.1f);
                float st = 0f;
                while (st < len)
                {
                    st += Time.DeltaTime;
                    Transform.Rotation = Quaternion.Slerp(from, to, MathF.Min(1f, st / len));
                    yield return null;
                    if (Time.GameTime - start >= duration) break;
                }
            }
            // Puts back the exact starting angles, since time can run out in the middle of a tilt.
            Transform.EulerAngles = e;
        }

        public IEnumerator UpdateMeshRoutine(float delay)
        {
            yield return new WaitForSeconds(0.6f * delay);
            wholeView?.SetActive(false);
            holeView?.SetActive(true);
        }

        /// <summary>
        /// Splits delay 60 to 40 around the swap, the same share that UpdateMeshRoutine waits.
        /// </summary>
        public IEnumerator FadeAndDestroy(float delay, float fadeDuration)
        {
            yield return FadeAndDestroyFull(0.6f * delay, 0.4f * delay, fadeDuration);
        }

        public IEnumerator FadeAndDestroyFull(float delay1, float delay2, float fadeDuration)
        {
            yield return new WaitForSeconds(delay1);
            wholeView?.SetActive(false);
            holeView?.SetActive(true);
            yield return new WaitForSeconds(delay2);
            if (holeViewRenderer is not null && transparentMaterial is not null) holeViewRenderer.SharedMaterial = new Material(transparentMaterial);
            var shadowRenderer = shadow is not null && shadow.Exists() ? shadow.shadowRenderer : null;
            float a0 = shadowRenderer is not null ? shadow!.shadowColor.A : 0f;
            float start = Time.GameTime;
            while (true)
            {
                float f = (Time.GameTime - start) / fadeDuration;
                // Tested before the colours are written, so the alpha can't go below zero. At f =
                // 0.5 the body is at 0.5 and a shadow that began at 0.4 is at 0.2.
                if (f >= 1f) break;
                if (holeViewRenderer is not null) holeViewRenderer.Material.Color = holeViewRenderer.Material.Color with { A = 1f - f };
                if (shadow is not null && shadow.Exists()) shadow.shadowColor = shadow.shadowColor with { A = a0 - a0 * f };
                yield return null;
            }
            DestroyShadow();
            Destroy(GameObject);
        }

        public IEnumerator FadeIn(float delay, float fadeDuration)
        {
            if (holeViewRenderer is not null && transparentMaterial is not null)
            {
                holeViewRenderer.SharedMaterial = new Material(transparentMaterial);
                // Made transparent before the delay, or the bitten look could show at full
                // strength while waiting.
                holeViewRenderer.Material.Color = holeViewRenderer.Material.Color with { A = 0f };
            }
            yield return new WaitForSeconds(delay);
            var whole = wholeView?.GetComponent<Renderer>();
            float start = Time.GameTime;
            while (true)
            {
                // Clamped and written before the exit test, so the last pass leaves the alpha at
                // exactly 1.
                float f = Math.Clamp((Time.GameTime - start) / fadeDuration, 0f, 1f);
                if (holeViewRenderer is not null) holeViewRenderer.Material.Color = holeViewRenderer.Material.Color with { A = f };
                if (whole is not null) whole.Material.Color = whole.Material.Color with { A = f };
                if (f >= 1f) break;
                yield return null;
            }
        }

        public void DestroyShadow()
        {
            if (shadow is not null && shadow.Exists()) Destroy(shadow.GameObject);
        }

        public void ResetShadowSize()
        {
            if (shadow is not null && shadow.Exists()) shadow.Transform.LocalScale = Vector3.One;
        }
    }
}
