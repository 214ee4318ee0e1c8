using System.Numerics;
using Wumblet.Engine;
using SandboxWumblet = Velk.ShapesColors.BuildingBlocks.Wumblet;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>The umbrella above the sandbox character's head: it springs open while the character hangs from it and folds away after.</summary>
    public sealed class UmbrellaView : Behaviour
    {
        public SandboxWumblet? wumblet;
        private float open;

        /// <summary>How far the umbrella is open, 0 to 1.</summary>
        public float Openness => open;

        protected override void LateUpdate()
        {
            float target = wumblet is { hanging: true } ? 1f : 0f;
            float rate = target > open ? 6f : 4f;
            open = Mathx.MoveTowards(open, target, rate * Time.DeltaTime);
            // An overshoot as it springs open.
            float eased = open <= 0f ? 0f : open >= 1f ? 1f : 1f + 2.7f * MathF.Pow(open - 1f, 3f) + 1.7f * MathF.Pow(open - 1f, 2f);
            Transform.LocalScale = new Vector3(eased);
        }
    }
}
