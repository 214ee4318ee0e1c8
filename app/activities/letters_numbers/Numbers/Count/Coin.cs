using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.RUR123.CountNumber
{
    /// <summary>
    /// One coin of the count scene: touchable, kinematic, with three shadows (under it on another coin, on its top
    /// face under a coin above, on the ground) and its place on the stack (from 1) once it has landed.
    /// </summary>
    public sealed class Coin : ActivityRaycastTarget
    {
        public bool CoinPlacedSuccessfully;
        public ShrinkBehavior? shrinkBehavior;
        public Rigidbody? rigidyBodyReference;
        public Transform? shadowBottom;
        public Transform? shadowTop;
        public Transform? shadowGround;
        public int index;

        protected override void Awake()
        {
            base.Awake();
            rigidyBodyReference = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
            rigidyBodyReference.IsKinematic = true;
            shrinkBehavior = GetComponent<ShrinkBehavior>() ?? GameObject.AddComponent<ShrinkBehavior>();
            HideTopShadow();
        }

        public MeshRenderer? Renderer => GetComponentInChildren<MeshRenderer>();

        /// <summary>
        /// The coin is already in its place; its pictures start <paramref name="offset"/> away (where it was) and
        /// glide in over <paramref name="seconds"/> along an arc <paramref name="arc"/> high, so that a tapped coin flies onto
        /// the stack instead of jumping.
        /// </summary>
        public void GlideFrom(Vector3 offset, float seconds = 0.45f, float arc = 2.5f)
        {
            if (offset.LengthSquared() < 1e-6f) return;
            if (glide is not null) StopCoroutine(glide);
            glide = StartCoroutine(Glide(offset, seconds, arc));
        }

        private Coroutine? glide;
        private Vector3[]? homes;

        private IEnumerator Glide(Vector3 offset, float seconds, float arc)
        {
            var children = Enumerable.Range(0, Transform.ChildCount).Select(Transform.GetChild).ToArray();
            homes ??= children.Select(c => c.LocalPosition).ToArray();
            for (float t = 0f; t < seconds; t += Time.DeltaTime)
            {
                float e = 1f - EasingEquations.QuadInOut(Math.Clamp(t, 0f, seconds), 0f, 1f, seconds);
                // Over an arc, so that the coin passes above the character standing beside the dispenser.
                var lift = new Vector3(0, arc * MathF.Sin(e * MathF.PI), 0);
                for (int i = 0; i < children.Length && i < homes.Length; i++) children[i].LocalPosition = homes[i] + offset * e + lift;
                yield return null;
            }
            for (int i = 0; i < children.Length && i < homes.Length; i++) children[i].LocalPosition = homes[i];
            glide = null;
        }

        public void ShowBottomShadow() => shadowBottom?.GameObject.SetActive(true);
        public void HideBottomShadow() => shadowBottom?.GameObject.SetActive(false);
        public void ShowGroundShadow() => shadowGround?.GameObject.SetActive(true);
        public void HideGroundShadow() => shadowGround?.GameObject.SetActive(false);
        public void ShowTopShadow() => shadowTop?.GameObject.SetActive(true);
        public void HideTopShadow() => shadowTop?.GameObject.SetActive(false);
    }
}
