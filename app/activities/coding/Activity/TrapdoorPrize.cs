/*
 * Solves the challenge when the walker arrives on the board's destination tile, without needing a
 * touch between colliders. Setup remembers that tile and subscribes to the walker's arrival event;
 * WalkOnTrapdoor filters the arrivals and calls Collect, which tells the manager, plays the
 * effects and starts Swallow to sink the walker. OnDisable ends the subscription.
 */
using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Velk.Coding.Activity.Character;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.Coding.Activity
{
    /// <summary>A trapdoor on the destination that swallows the walker with a fanfare: the challenge is solved as it sinks.</summary>
    public sealed class TrapdoorPrize : Prize
    {
        public const float ANIMATION_DURATION = 1.8f;
        public readonly int ANIMATOR_TRIGGER = Animator.HashOf("spawn_coin");

        public TrapdoorRig? trapdoorAnimator;
        public Tile? lastTile;
        public Walker? walkerInstance;

        public override void Setup(Vector3 position, Vector3 originPosition, Walker? walker)
        {
            base.Setup(position, originPosition, walker);
            lastTile = CodingManager.In(this.App())?.Board?.DestinyTile;
            walkerInstance = walker;
            if (walker is not null) walker.OnWalkOnTile += WalkOnTrapdoor;
        }

        public void WalkOnTrapdoor(Tile tile)
        {
            // The Collected check keeps a later arrival on the same tile from starting the
            // collection again.
            if (tile == lastTile && !Collected) Collect(null);
        }

        public override void Collect(Action? afterCollection)
        {
            CodingManager.In(this.App())?.ColliderlessCollect();
            base.Collect(null);
            trapdoorAnimator?.SetTrigger("spawn_coin");
            GetComponent<AudioSource>()?.Play();
            if (walkerInstance is not null) StartCoroutine(Swallow(walkerInstance.Transform));
        }

        private IEnumerator Swallow(Transform walker)
        {
            var from = walker.Position;
            // The walker goes to four units below the prize over 1.8 s; at half progress it has
            // covered half the way.
            var to = Transform.Position - Vec3.Up * 4f;
            float progress = 0f;
            while (progress < 1f)
            {
                progress += Time.DeltaTime / ANIMATION_DURATION;
                // The walker may be destroyed while the coroutine runs, so its existence is
                // checked on each frame before it is moved.
                if (walker.Exists()) walker.Position = Vector3.Lerp(from, to, Math.Min(progress, 1f));
                yield return null;
            }
        }

        protected override void OnDisable()
        {
            // Setup is where the handler is added, so a prize that was disabled needs Setup again
            // to hear arrivals.
            if (walkerInstance is not null) walkerInstance.OnWalkOnTile -= WalkOnTrapdoor;
        }
    }
}
