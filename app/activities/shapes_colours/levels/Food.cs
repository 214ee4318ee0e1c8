/*
 * Animates one food through coroutines and swaps its mesh for the eaten one. Wiggle and FadeOut
 * each wait for their delay and then work frame by frame; FadeOut ends by destroying the object.
 * The shadow is handled apart from the body throughout: it keeps its rotation during a wiggle and
 * fades along its own curve.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A food of the pattern and bridge levels: it can wiggle, show the tunnel the title character has eaten through it,
    /// and fade away.
    /// </summary>
    public class Food : Behaviour
    {
        public const float WiggleDegrees = 3f;

        public Mesh? meshWithHole;
        public Renderer? shadowRenderer;
        public bool isBigEnoughToHideWumblet = true;

        /// <summary>The renderer of the food's body: the one on its own object, else the first below it that is not its shadow.</summary>
        public Renderer? BodyRenderer =>
            GetComponent<MeshRenderer>() ?? GetComponentsInChildren<MeshRenderer>(true).FirstOrDefault(r => r != shadowRenderer);

        /// <summary>The food now shows the mesh with the tunnel.</summary>
        public void MakeHole()
        {
            // Without an eaten mesh, or a body with a mesh filter, the food keeps its present
            // look.
            if (meshWithHole is null || BodyRenderer?.GetComponent<MeshFilter>() is not { } filter) return;
            filter.SharedMesh = meshWithHole;
        }

        public void Wiggle(float duration, float delay) => StartCoroutine(WiggleRoutine(duration, delay));

        private IEnumerator WiggleRoutine(float duration, float delay)
        {
            if (delay > 0f) yield return new WaitForSeconds(delay);
            // Folding the angles lets the tween take the short way: 359 degrees becomes -1, so a
            // move to 2 covers 3 degrees instead of nearly a full turn back.
            var start = Geometry.EulerAnglesToHumanAngles(Transform.EulerAngles);
            float began = Time.TimeSinceLevelLoad;
            var shadowRotation = shadowRenderer?.Transform.Rotation ?? Quaternion.Identity;
            while (Time.TimeSinceLevelLoad - began < duration)
            {
                var from = Geometry.EulerAnglesToHumanAngles(Transform.EulerAngles);
                var r = Rng.InsideUnitCircle;
                // Targets are offset from the start pose, not from the last one, so the tilt stays
                // within 3 degrees of it and does not drift.
                var to = start + new Vector3(WiggleDegrees * r.X, 0f, WiggleDegrees * r.Y);
                float step = Rng.Range(0.05f, 0.1f);
                // A step that has begun runs to its end, so the wiggle can outlast its duration by
                // up to about a tenth of a second.
                for (float t = 0f; t < step; t += Time.DeltaTime)
                {
                    Transform.EulerAngles = Tween.QuadInOut(t, from, to - from, step);
                    // Turning the food would carry a child shadow with it, so its world rotation
                    // is put back after every change.
                    if (shadowRenderer is not null) shadowRenderer.Transform.Rotation = shadowRotation;
                    yield return null;
                }
            }
            Transform.EulerAngles = start;
            if (shadowRenderer is not null) shadowRenderer.Transform.Rotation = shadowRotation;
        }

        public void FadeOut(float delay) => StartCoroutine(FadeOutRoutine(delay));

        private IEnumerator FadeOutRoutine(float delay)
        {
            if (delay > 0f) yield return new WaitForSeconds(delay);
            var body = BodyRenderer;
            var material = body?.Material;
            if (material is not null && !material.IsTransparent) material.RenderQueue = Shader.FirstTransparentQueue + 1;
            var shadowMaterial = shadowRenderer?.Material;
            var shadowStart = shadowMaterial?.Color ?? Color.Clear;
            for (float t = Time.DeltaTime; t < 1f; t += Time.DeltaTime)
            {
                // The body's alpha is 1 - t², while the shadow fades linearly: halfway through,
                // the body is still at 0.75 and the shadow at half its starting alpha.
                if (material is not null) material.Color = material.Color.WithAlpha(Tween.QuadIn(t, 1f, -1f, 1f));
                if (shadowMaterial is not null) shadowMaterial.Color = Color.Lerp(shadowStart, shadowStart.WithAlpha(0f), t);
                yield return null;
            }
            Destroy(GameObject);
        }
    }
}
