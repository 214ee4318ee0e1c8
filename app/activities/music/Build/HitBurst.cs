/*
 * Shows nine stars that fly out from a centre, grow, spin and fade. Create only makes the empty
 * holder; Start adds the stars and their tweens and schedules the holder's removal, so a burst
 * plays once and needs no further calls.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>The burst of an on-beat drum hit: stars fly out, spin and fade, then the burst removes itself.</summary>
    public sealed class HitBurst : Behaviour
    {
        public const string TemplateKey = "Music/Particles/HitBurst";
        public const float Life = 0.7f;

        public static GameObject Create()
        {
            // Made without a parent, so whoever uses it has to place it.
            var rt = UIFactory.CreateRect("HitBurst", null, new Vector2(10, 10));
            rt.GameObject.AddComponent<HitBurst>();
            return rt.GameObject;
        }

        protected override void Start()
        {
            for (int i = 0; i < 9; i++)
            {
                var color = Palette.Hue(i);
                var star = UIFactory.CreateImage(Transform, "Star" + i, new Vector2(54, 54), Color.White, MusicArt.Star(color));
                star.RaycastTarget = false;
                // Stars are 40 degrees apart with up to about 11.5 degrees of jitter either way,
                // so neighbours keep at least 17 degrees between them.
                float a = i * MathF.PI * 2f / 9f + Rng.Range(-0.2f, 0.2f);
                float r = Rng.Range(110f, 170f);
                var to = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                star.Transform.LocalScale = new Vector3(0.4f);
                star.Transform.TweenLocalMove(to, Life).SetEase(Ease.OutCubic);
                star.Transform.TweenScale(1.1f, Life * 0.4f).SetEase(Ease.OutBack);
                star.Transform.TweenLocalRotate(new Vector3(0, 0, Rng.Range(-180f, 180f)), Life);
                // Stays opaque for the first 0.35 s, then fades out exactly as the flight ends at
                // 0.7 s.
                star.TweenFade(0f, Life * 0.5f).SetDelay(Life * 0.5f);
            }
            // The extra 0.05 s lets the tweens finish before their stars are destroyed with the
            // holder.
            Destroy(GameObject, Life + 0.05f);
        }
    }
}
