/*
 * Sweeps leftover blocks off the ground in one pass across the screen. ClearExcessBlocks starts a
 * coroutine that waits for the truck to finish deploying, places the bulldozer beyond the edge on
 * its own side and drives it to the other, gathering blocks with ShouldPushBlock and slowing down
 * in Impact at each one. The caller's callback runs once at a chosen share of the way, and the
 * collected blocks are destroyed at the end. Starting a new sweep makes an older one stop through
 * the shared counter.
 */
using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.LetterTrain
{
    /// <summary>
    /// Clears the blocks a round did not use: crosses the whole screen, collects the blocks in front of its blade as a
    /// row and destroys them once it has left the screen; the next sweep goes the other way.
    /// </summary>
    public sealed class Bulldozer : Vehicle
    {
        public Transform? bladeTransform;
        public Animator? animator;
        public AudioClip? sirenClip;
        public EngineSound? engineSound;
        public int IsHeldHash;
        public int clearExcessBlocksCoroutineID;

        protected override void Start() => IsHeldHash = Animator.HashOf("IsHeld");

        protected override void Update()
        {
            VehicleUpdate();
            animator?.SetBool(IsHeldHash, IsHeld);
        }

        public void ClearExcessBlocks(List<Block> excessBlocks, float progressForCallback, Action? callback)
        {
            // With nothing to clear there is no drive, and the callback runs at once, within this
            // call.
            if (excessBlocks.Count == 0)
            {
                callback?.Invoke();
                return;
            }
            StartCoroutine(ClearExcessBlocksCoroutine(excessBlocks, progressForCallback, callback));
        }

        private IEnumerator ClearExcessBlocksCoroutine(List<Block> excessBlocks, float progressForCallback, Action? callback)
        {
            int id = ++clearExcessBlocksCoroutineID;
            var truck = GameController.In(this.App())?.TruckController;
            while (truck is not null && !truck.IsDeployingFinished && id == clearExcessBlocksCoroutineID) yield return null;
            // Works on a copy, because blocks are taken out of the caller's list as the blade
            // reaches them.
            var toClear = new List<Block>(excessBlocks);
            Velocity = TopSpeed;
            var pushed = new List<Block>();
            float c = CamX, hw = HalfWidth, o = OrthoSize;
            // Drives away from the side it stands on; as it ends beyond the opposite edge, the
            // next sweep runs the other way.
            float dir = Transform.Position.X < c ? 1f : -1f;
            // The larger extent is used because the vehicle turns round between sweeps, so either
            // end may point at the edge.
            float e = MathF.Max(RearExtent, FrontExtent);
            // With centre 0, half width 8, ortho size 5 and extent 2 the drive runs from -13.5 to
            // 13.5.
            float startX = c - dir * (hw + 0.7f * o) - dir * e;
            float targetX = c + dir * (hw + 0.7f * o) + dir * e;
            // The first block sets the depth of the lane; without one the current depth is kept.
            var firstZ = toClear.Count > 0 && toClear[0].Exists() ? toClear[0].Transform.Position.Z : Transform.Position.Z;
            Transform.Position = new Vector3(startX, Transform.Position.Y, firstZ);
            Transform.Rotation = Quat.Euler(0f, dir > 0f ? 0f : 180f, 0f);
            bool wasOnScreen = false;
            const float h = Block.Height;
            while (dir * (targetX - Transform.Position.X) > 0f && id == clearExcessBlocksCoroutineID)
            {
                float dt = Time.DeltaTime;
                Velocity += Acceleration * dt;
                // While held it stands still, but its speed keeps building up to half the top
                // speed, with which it sets off when let go.
                if (isHeld) Velocity = Math.Clamp(Velocity, 0f, TopSpeed / 2f);
                else
                {
                    Velocity = Math.Clamp(Velocity, 0f, TopSpeed);
                    Transform.Position += new Vector3(dir * Velocity * dt, 0f, 0f);
                }
                for (int i = 0; i < toClear.Count; i++)
                {
                    var block = toClear[i];
                    // The row's current length is passed, so a block joins when the front of the
                    // pushed row reaches it, not only at the blade.
                    if (!ShouldPushBlock(block, dir, pushed.Count)) continue;
                    excessBlocks.Remove(block);
                    pushed.Add(block);
                    toClear.RemoveAt(i);
                    // Steps back because the next block has moved into this index.
                    i--;
                    Impact(block);
                }
                float bladeX = (bladeTransform ?? Transform).Position.X;
                for (int j = 0; j < pushed.Count; j++)
                {
                    var block = pushed[j];
                    // A block is moved only when its place in the row has caught up with it, so
                    // none is pulled back towards the blade. Centres lie 0.69 and 2.07 ahead of
                    // the blade for the first two.
                    if (!ShouldPushBlock(block, dir, j)) continue;
                    var p = block.Transform.Position;
                    block.Transform.Position = new Vector3(bladeX + dir * h / 2f + dir * h * j, p.Y, p.Z);
                }
                // Progress is 1 minus the share still to go: at 0 on a drive from -13.5 to 13.5 it
                // is 0.5. Clearing callback before the call keeps it from running again.
                if (callback is not null && 1f - MathF.Abs((targetX - Transform.Position.X) / (targetX - startX)) >= progressForCallback)
                {
                    var cb = callback;
                    callback = null;
                    cb();
                }
                bool onScreen = IsOnScreen(hw);
                // Sounds on entering the screen, not on every frame spent there.
                if (onScreen && !wasOnScreen) engineSound?.PlaySound(sirenClip);
                wasOnScreen = onScreen;
                yield return null;
            }
            foreach (var b in toClear) if (b.Exists()) Destroy(b.GameObject);
            foreach (var b in pushed) if (b.Exists()) Destroy(b.GameObject);
            // A sweep that was replaced destroys its blocks but leaves the velocity to the newer
            // one and drops a callback not yet run.
            if (id != clearExcessBlocksCoroutineID) yield break;
            callback?.Invoke();
            // Hide only parks a vehicle whose velocity is zero, so the sweep has to end with this.
            Velocity = 0f;
        }

        /// <summary>True when the block's side facing the bulldozer lies behind the front of a row of k blocks.</summary>
        public bool ShouldPushBlock(Block? block, float clearDir, int offsetCount)
        {
            if (!block.Exists()) return false;
            const float h = Block.Height;
            float bladeX = (bladeTransform ?? Transform).Position.X;
            // Multiplying by the direction lets one test serve both ways. Driving right with the
            // blade at 0 and two blocks in the row, the front is at 2.76; a block centred at 3.4
            // has its near side at 2.71 and is pushed.
            return (block.Transform.Position.X - clearDir * h / 2f - (bladeX + offsetCount * clearDir * h)) * clearDir < 0f;
        }

        public void Impact(Block block)
        {
            // Volume is taken from the speed before the hit; the next line then cuts that speed to
            // 30 %.
            block.PlayPickUpAClip(TopSpeed > 0f ? Velocity / TopSpeed : 0f);
            Velocity *= 0.3f;
        }

        public bool IsOnScreen(float cameraHorizontalOrthoSize)
        {
            float c = CamX, x = Transform.Position.X;
            return c - cameraHorizontalOrthoSize <= x && x <= c + cameraHorizontalOrthoSize;
        }

        /// <summary>Parks a standing bulldozer beyond the screen edge on its side; a moving one is left where it is.</summary>
        public override void Hide()
        {
            if (Velocity != 0f) return;
            float c = CamX, hw = HalfWidth;
            float s = Transform.Position.X >= c ? 1f : -1f;
            var p = Transform.Position;
            Transform.Position = new Vector3(c + s * hw + s * MathF.Max(FrontExtent, RearExtent), p.Y, p.Z);
        }
    }
}
