/*
 * Moves the character over the navigation mesh. SetDestinationUnsafe hands the target to the agent
 * and starts a waiter that sets destinationReached and calls the callback on arrival;
 * waitForDestReachedID lets only the newest waiter do so. Update derives speed, acceleration and
 * walk animation from the agent's motion and starts MoveAcrossNavMeshes when the agent is on an
 * off-mesh link. That crossing disables the agent, which suspends both Update's steering and the
 * waiter until it is enabled again.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Core.Behaviours;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Character;

namespace Velk.ShapesColors
{
    /// <summary>Walking on the floor: destinations on the navigation mesh, the walk and run speed, turning.</summary>
    public sealed partial class WumbletController
    {
        // ----- Movement -----

        public void SetDestination(Vector3 targetPoint) => SetDestination(targetPoint, null);

        /// <summary>
        /// While input is locked the request is dropped and the delegate is not called.
        /// </summary>
        public void SetDestination(Vector3 targetPoint, DestinationReachedDelegate? destReachedDelegate)
        {
            if (!interactable) return;
            SetDestinationUnsafe(targetPoint, destReachedDelegate);
        }

        /// <summary>
        /// Skips the interactable check, as eating needs while it holds the lock. Raising
        /// lookAtRoutineID ends a running look, so the head turns to the destination, at a height
        /// of 0.5.
        /// </summary>
        public void SetDestinationUnsafe(Vector3 targetPoint, DestinationReachedDelegate? destReachedDelegate)
        {
            waitForDestReachedID++;
            lookAtRoutineID++;
            lookAtPosition = new Vector3(targetPoint.X, 0.5f, targetPoint.Z);
            destination = targetPoint;
            if (navMeshAgent is not null && navMeshAgent.Enabled) navMeshAgent.SetDestination(targetPoint);
            StartCoroutine(WaitForDestinationReached(destReachedDelegate));
        }

        /// <summary>Every position counts as reachable.</summary>
        public bool Reachable(Vector3 position) => true;

        private IEnumerator WaitForDestinationReached(DestinationReachedDelegate? callback)
        {
            int id = ++waitForDestReachedID;
            destinationReached = false;
            // A frame passes before RemainingDistance is read, so that the agent can take up the
            // new target first.
            yield return null;
            while (true)
            {
                if (navMeshAgent is null || !navMeshAgent.Enabled) { yield return null; continue; }
                // The agent stops within its stopping distance up to a rounding margin.
                if (id == waitForDestReachedID && navMeshAgent.RemainingDistance > navMeshAgent.StoppingDistance + ArrivalTolerance) { yield return null; continue; }
                break;
            }
            // A superseded waiter leaves the loop too, but must not report an arrival that belongs
            // to the newer walk.
            if (id != waitForDestReachedID) yield break;
            destinationReached = true;
            if (lookAroundAfterArriving) LookAround(0f);
            callback?.Invoke();
        }

        /// <summary>1 straight ahead, 0.1 straight behind: the angle from the backward direction to the destination / 180.</summary>
        public float TurnFactor()
        {
            var to = destination - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() < 1e-10f) return 1f;
            // A destination 45 degrees off the forward direction gives 135 / 180 = 0.75, one
            // directly to the side 0.5.
            float angle = Vec3.Angle(-Transform.Forward, to);
            return Math.Clamp(angle / 180f, 0.1f, 1f);
        }

        protected override void Update()
        {
            if (animator is not null) isJumping = animator.GetCurrentAnimatorStateInfo(0).IsName(WumbletAnimation.JumpOnSpotState);
            if (navMeshAgent is not null && navMeshAgent.Enabled)
            {
                var vel = navMeshAgent.Velocity;
                float v2 = vel.LengthSquared();
                animator?.SetFloat(speedHash, v2);
                // v2 is the squared speed, so the limit of 0.1 means about 0.32 units per second;
                // a run also needs enough way left.
                bool running = v2 > 0.1f && navMeshAgent.RemainingDistance > maxWalkDistance;
                navMeshAgent.Speed = (running ? runSpeed : walkSpeed) * TurnFactor();
                animator?.SetFloat(walkAnimSpeedMultiplierHash, running ? 2f : 1f);
                navMeshAgent.Acceleration = isJumping ? 0f : acceleration;
                if (navMeshAgent.IsOnOffMeshLink && !moveAcrossNavMeshesStarted && onGarden)
                {
                    moveAcrossNavMeshesStarted = true;
                    StartCoroutine(MoveAcrossNavMeshes());
                }
            }
            if (blinkTimer >= 0f) blinkTimer += Time.DeltaTime;
        }

        private IEnumerator MoveAcrossNavMeshes()
        {
            var agent = navMeshAgent!;
            // Read while the agent is still enabled, so that the walk can be resumed after the
            // crossing.
            var rememberedDestination = agent.Destination;
            var end = agent.CurrentOffMeshLinkData.EndPos + Vec3.Up * agent.BaseOffset;
            agent.UpdateRotation = false;
            agent.Enabled = false;
            var start = Transform.Position;
            float t = 0f;
            animator?.SetFloat(speedHash, 1f);
            animator?.SetFloat(walkAnimSpeedMultiplierHash, 2f);
            while (t < 1.2f)
            {
                var to = end - Transform.Position;
                if (to.Length() > 0.01f)
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(to)), Math.Min(1f, 10f * Time.DeltaTime));
                // The move itself takes 1 s; for the remaining 0.2 s the character is held at the
                // end point.
                Transform.Position = start + (end - start) * MathF.Min(t, 1f);
                t += Time.DeltaTime;
                yield return null;
            }
            Transform.Position = end;
            agent.Enabled = true;
            agent.UpdateRotation = true;
            agent.Warp(end);
            agent.CompleteOffMeshLink();
            moveAcrossNavMeshesStarted = false;
            if (Vector3.Distance(rememberedDestination, Transform.Position) > agent.StoppingDistance)
            {
                agent.Speed = 2f;
                animator?.SetFloat(walkAnimSpeedMultiplierHash, 2f);
                // The agent is addressed directly, because SetDestinationUnsafe would raise the
                // waiter's id and so drop the callback of the walk being resumed.
                agent.SetDestination(rememberedDestination);
            }
        }
    }
}
