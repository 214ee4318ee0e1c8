/*
 * Turns one alpha value into evening light. Setting Color stores it and calls Apply, which tints
 * the sky renderer and blends three RenderSettings colours from day to night; Start applies the
 * initial, fully transparent colour. Those settings reach beyond this object, so OnDisable puts
 * the day values back.
 */
using Wumblet.Engine;
using Velk;
using Velk.Garden;

namespace Wumblet.App.Activities.Garden
{
    /// <summary>
    /// The night over the garden: a starry sky behind everything whose colour alpha is the darkness; the sunlight and
    /// the ambient light dim with it, so the whole garden turns to evening.
    /// </summary>
    public sealed class NightSky : Behaviour
    {
        public Renderer? skyRenderer;
        public Color dayKeyLight = new(1f, 0.97f, 0.9f), nightKeyLight = new(0.45f, 0.48f, 0.78f);
        public Color dayAmbientSky = new(0.5f, 0.55f, 0.65f), nightAmbientSky = new(0.24f, 0.26f, 0.45f);
        public Color dayAmbientGround = new(0.32f, 0.3f, 0.24f), nightAmbientGround = new(0.14f, 0.14f, 0.24f);
        private Color color = new(1f, 1f, 1f, 0f);

        public Color Color
        {
            get => color;
            set
            {
                color = value;
                Apply();
            }
        }

        public float Darkness => color.A;

        protected override void Start() => Apply();

        private void Apply()
        {
            // Only the applied alpha is clamped; Darkness reports the stored one as it was set. At
            // 0.5 the key light is halfway, at (0.725, 0.725, 0.84).
            float a = Math.Clamp(color.A, 0f, 1f);
            if (skyRenderer is not null)
            {
                skyRenderer.Material.Color = new Color(color.R, color.G, color.B, a);
                // At or below this alpha the sky would be practically invisible, so its renderer
                // is switched off.
                skyRenderer.Enabled = a > 0.001f;
            }
            RenderSettings.KeyLightColor = Color.Lerp(dayKeyLight, nightKeyLight, a);
            RenderSettings.AmbientSkyColor = Color.Lerp(dayAmbientSky, nightAmbientSky, a);
            RenderSettings.AmbientGroundColor = Color.Lerp(dayAmbientGround, nightAmbientGround, a);
        }

        protected override void OnDisable()
        {
            RenderSettings.KeyLightColor = dayKeyLight;
            RenderSettings.AmbientSkyColor = dayAmbientSky;
            RenderSettings.AmbientGroundColor = dayAmbientGround;
        }
    }
}
