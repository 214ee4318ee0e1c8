using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Music
{
    /// <summary>A soft halo behind a drum that lights up while the drum's beat flash dims it, so the lit drum is easy to see.</summary>
    public sealed class BeatGlow : Behaviour
    {
        public Image? Drum;
        public Image? Glow;

        protected override void LateUpdate()
        {
            if (Drum is null || Glow is null) return;
            float light = Math.Clamp((1f - Drum.Color.A) / 0.3f, 0f, 1f);
            if (Glow.Color.A != light) Glow.Color = Glow.Color.WithAlpha(light);
        }
    }
}
