/*
 * Animates a single pooled puff by coroutine. Spawn activates the object, makes sure a texture
 * half has been picked and starts Life, which draws speed, spin, direction and lifetime from the
 * emitter's ranges once. Life then moves, scales, turns and tints the puff frame by frame and
 * deactivates the object when its time is up.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.LetterTrain
{
    /// <summary>One exhaust puff of a <see cref="SmokeEmitter"/>'s pool: it drifts, slows, grows, turns and fades.</summary>
    public sealed class SmokeParticle : Behaviour
    {
        public SmokeEmitter? Emitter;
        public Renderer? renderer;
        /// <summary>
        /// Number of the newest Life run; an older run that finds a different number here stops and
        /// leaves the object active for its successor.
        /// </summary>
        public int particleLifeCoroutineID;
        private bool variantChosen;

        protected override void Start() => ChooseVariant();

        private void ChooseVariant()
        {
            // Without a material the flag stays false, so the choice is tried again at the next
            // Spawn.
            if (variantChosen || renderer?.Material is not { } m) return;
            variantChosen = true;
            m.MainTextureScale = new Vector2(1f, 0.5f);
            m.MainTextureOffset = Rng.Range(0, 2) == 0 ? Vector2.Zero : new Vector2(0f, 0.5f);
        }

        public void Spawn()
        {
            if (Emitter is null) return;
            GameObject.SetActive(true);
            ChooseVariant();
            StartCoroutine(Life());
        }

        private IEnumerator Life()
        {
            int id = ++particleLifeCoroutineID;
            var e = Emitter!;
            var et = e.Transform;
            var forward = et.Forward;
            var dir = Vector3.Transform(et.Right, Quat.AngleAxis(Rng.Range(e.MinAngle, e.MaxAngle), forward));
            float speed = Rng.Range(e.MinSpeed, e.MaxSpeed);
            float spin = Rng.Range(e.MinRotation, e.MaxRotation);
            // The floor keeps the divisions by life below away from zero.
            float life = Math.Max(0.01f, Rng.Range(e.MinLifeTime, e.MaxLifeTime));
            Transform.Position = et.Position;
            Transform.Rotation = et.Rotation;
            Transform.LocalScale = Vector3.Zero;
            for (float t = 0f; t < life; t += Time.DeltaTime)
            {
                if (id != particleLifeCoroutineID) yield break;
                float dt = Time.DeltaTime;
                Transform.Position += dir * speed * dt;
                speed = MathF.Max(0f, speed - e.Dampen * dt);
                // The growth clock runs at double speed and is capped at life: a puff living 2
                // seconds is full size after 1 second and keeps that size.
                Transform.LocalScale = Vector3.One * Tween.QuadOut(MathF.Min(2f * t, life), 0f, 1f, life);
                Transform.Rotate(forward, Tween.CubicOut(t, 1f, -1f, life) * spin * dt, false);
                if (renderer?.Material is { } m) m.Color = Color.Lerp(e.StartColor, e.EndColor, t / life);
                yield return null;
            }
            if (id == particleLifeCoroutineID) GameObject.SetActive(false);
        }
    }
}
