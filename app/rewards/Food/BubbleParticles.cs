/*
 * Adds a configured bubble particle system to a given object and returns it idle. It neither loops
 * nor plays on awake, and its emission module is off, so whoever holds the system has to emit the
 * bubbles explicitly.
 */
using Velk.Core.UI;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.Behaviours;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>Soft round bubbles and sparkles that burst out when asked (the duck's pop, the basket's puffs).</summary>
    public static class BubbleParticles
    {
        public static ParticleSystem Create(GameObject go, Color? tint = null)
        {
            var renderer = go.AddComponent<ParticleSystemRenderer>();
            renderer.SharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")!) { Name = "Bubbles", MainTexture = Wumblet.App.Character.WumbletModel.BlobTexture(32) };
            var system = go.AddComponent<ParticleSystem>();
            var main = system.Main;
            main.Loop = false;
            main.PlayOnAwake = false;
            main.Duration = 1f;
            main.StartLifetime = new MinMaxCurve(0.6f, 1.2f);
            main.StartSpeed = new MinMaxCurve(1.5f, 3.5f);
            main.StartSize = new MinMaxCurve(0.12f, 0.3f);
            main.StartColor = tint ?? Palette.Lighter(Palette.SkyBlue, 0.5f);
            // Negative, so the bubbles drift gently upward instead of falling.
            main.GravityModifier = -0.1f;
            // World space leaves bubbles already released where they are when the object carrying
            // the system moves or turns.
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            main.MaxParticles = 200;
            system.Emission.Enabled = false;
            var shape = system.Shape;
            shape.ShapeType = ParticleSystemShapeType.Sphere;
            shape.Radius = 0.3f;
            return system;
        }
    }
}
