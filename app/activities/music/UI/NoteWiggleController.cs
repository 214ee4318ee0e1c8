/*
 * Awake stores the image's place as the root, and Update moves it towards a random target, drawing
 * a new one on arrival or when the time for one wiggle runs out.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Music.UI
{
    /// <summary>Lets a note image drift gently around its place: towards a new nearby point, a fixed step a frame.</summary>
    public sealed class NoteWiggleController : Behaviour
    {
        public float wiggleDistance = 1f;
        public int wigglePerMinute = 60;
        public float velocity = 0.1f;
        public Vector2 rootPosition, startPosition, targetPosition;
        public float timer;
        public RectTransform? rectTransform;

        protected override void Awake()
        {
            rectTransform = GetComponent<RectTransform>();
            if (rectTransform is null) return;
            rootPosition = startPosition = rectTransform.AnchoredPosition;
            NewTarget();
        }

        private void NewTarget()
        {
            if (rectTransform is null) return;
            startPosition = rectTransform.AnchoredPosition;
            float a = Rng.Range(0f, 360f) * MathF.PI / 180f;
            // The radius runs from 1 to wiggleDistance + 1 and is measured from the root, not from
            // the current position, so the drift cannot add up.
            float r = Rng.Range(1f, wiggleDistance + 1f);
            targetPosition = rootPosition + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        protected override void Update()
        {
            if (rectTransform is null) return;
            timer += Time.DeltaTime;
            // At 60 wiggles a minute a target lasts 1 s; the minimum of 1 avoids dividing by zero.
            float progress = Math.Clamp(timer / (60f / Math.Max(1, wigglePerMinute)), 0f, 1f);
            var pos = rectTransform.AnchoredPosition;
            var to = targetPosition - pos;
            float left = to.Length();
            // Within one step it lands on the target, which prevents overshooting and a division
            // by a zero distance.
            rectTransform.AnchoredPosition = left <= velocity ? targetPosition : pos + to / left * velocity;
            if (progress >= 1f || left <= velocity)
            {
                NewTarget();
                timer = 0f;
            }
        }
    }
}
