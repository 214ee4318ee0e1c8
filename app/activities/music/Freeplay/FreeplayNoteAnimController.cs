/*
 * Plays a short dip and rebound on a tapped key's scale. FreeplayPatternBinder sets BlockAnimation
 * once a key has shrunk in a flip, so that a tap cannot tween the scale while the key grows back.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Music.Freeplay
{
    /// <summary>A natural key's dip when tapped (unless an instrument flip blocks it).</summary>
    public sealed class FreeplayNoteAnimController : Behaviour
    {
        public float animationTimeIn = 0.05f;
        public float animationTimeOut = 0.3f;
        public float animationScaleValue = 0.9f;
        public bool BlockAnimation;
        public Sequence? sequence;

        public void AnimateNote()
        {
            if (BlockAnimation) return;
            // Only the newest dip may drive the scale; it starts from whatever size the key has
            // then.
            sequence?.Kill();
            var seq = Tweens.Sequence();
            seq.Append(Transform.TweenScale(new Vector3(animationScaleValue, animationScaleValue, 1f), animationTimeIn));
            seq.Append(Transform.TweenScale(Vector3.One, animationTimeOut).SetEase(Ease.OutBack));
            sequence = seq;
        }

        protected override void OnDestroy() => sequence?.Kill();
    }
}
