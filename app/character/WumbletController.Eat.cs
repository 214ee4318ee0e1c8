/*
 * Runs the character's visit to a food or a duck as one coroutine held in eatRoutine. Both
 * routines take their points from Approach, walk to a spot behind the entrance and then to the
 * entrance, and slide in with the agent switched off; a food is then crawled through, a duck poked
 * from where the character stands. They save walkSpeed in prvSpeed and the target in lastFood,
 * which StopEating uses to undo an interrupted visit. Input is locked through interactable
 * meanwhile, so the legs are started with SetDestinationUnsafe.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Core.Behaviours;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Character;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>Eating: crawling through a food, poking the duck, munching.</summary>
    public sealed partial class WumbletController
    {
        // ----- Eating -----

        public void Eat(WumbletFood food)
        {
            // Stopping first puts walkSpeed back before the new routine saves it; otherwise the
            // crawling speed of 1 could be saved as the normal one.
            StopEating();
            eatRoutine = StartCoroutine(EatRoutine(food));
        }

        public void Duck(WumbletFoodDuck food)
        {
            StopEating();
            eatRoutine = StartCoroutine(DuckRoutine(food));
        }

        public void StopEating()
        {
            // Without a running visit there is nothing to undo, and prvSpeed may be unset or out
            // of date.
            if (eatRoutine is null) return;
            StopCoroutine(eatRoutine);
            eatRoutine = null;
            interactable = true;
            isEating = false;
            animator?.SetBool(WumbletAnimation.Eating, false);
            walkSpeed = prvSpeed;
            // lastFood is set in the first step of a visit, so an interruption removes the food
            // even while the character is still walking to it. A duck that has begun to wobble is
            // already released and stays.
            if (lastFood is not null)
            {
                if (lastFood.Exists())
                {
                    lastFood.DestroyShadow();
                    Destroy(lastFood.GameObject);
                }
                lastFood = null;
            }
            // The swallow waves are a separate coroutine of the body, which StopCoroutine above
            // does not end; raising their id does.
            GetComponent<WumbletBody>()?.StopSwallowingPeriodically();
            if (navMeshAgent is not null) navMeshAgent.Enabled = true;
        }

        /// <summary>
        /// The points 1.5 units in front of and behind the food are its two ends; the one nearer to
        /// the character becomes the entrance, and a tie goes to the front. With the food at the
        /// origin facing +Z, the character at (2, 0, -5) and entranceBack 0.2, the entrance is (0,
        /// 0, -1.7), the exit (0, 0, 1.2), dir (0, 0, 1) and pre (0.6, 0, -2.3).
        /// </summary>
        private (Vector3 entrance, Vector3 exit, Vector3 dir, Vector3 pre) Approach(WumbletFood food, float entranceBack)
        {
            var fp = food.Transform.Position;
            var ff = food.Transform.Forward;
            var a = fp + ff * 1.5f;
            var b = fp - ff * 1.5f;
            var me = Transform.Position;
            bool aNear = Vector3.DistanceSquared(a, me) <= Vector3.DistanceSquared(b, me);
            var entrance = aNear ? a : b;
            var exit = aNear ? b : a;
            var dir = Vector3.Normalize(exit - entrance);
            entrance -= dir * entranceBack;
            exit -= dir * 0.3f;
            var toMe = me - entrance;
            var side = toMe - dir * Vector3.Dot(toMe, dir);
            // A character in line with the food has no sideways part; zero avoids normalizing a
            // vanishing vector and leaves pre straight behind the entrance.
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.Zero;
            var pre = entrance - dir * 0.6f + side * 0.6f;
            return (entrance, exit, dir, pre);
        }

        private IEnumerator SlideInto(Vector3 entrance, Vector3 dir, bool exact)
        {
            if (navMeshAgent is not null) navMeshAgent.Enabled = false;
            var startForward = Transform.Forward;
            var startPos = Transform.Position;
            var flatDir = new Vector3(dir.X, 0f, dir.Z);
            // The slide lasts 0.1 s when the character already faces dir, 1 s for a turn of 90
            // degrees and 1.9 s for 180.
            float T = Vec3.Angle(startForward, dir) * 0.01f + 0.1f;
            float elapsed = 0f;
            while (elapsed < T)
            {
                elapsed += Time.DeltaTime;
                float f = Math.Clamp(elapsed / T, 0f, 1f);
                var fwd = Vector3.Lerp(startForward, flatDir, f);
                // Blending between opposite directions passes close to zero, where there is
                // nothing to face; the previous rotation is kept for that frame.
                if (fwd.LengthSquared() > 1e-8f) Transform.Rotation = Quat.LookRotation(Vector3.Normalize(fwd));
                Transform.Position = Vector3.Lerp(startPos, entrance, f);
                yield return null;
            }
            if (exact) Transform.Position = entrance;
        }

        private IEnumerator EatRoutine(WumbletFood food)
        {
            interactable = false;
            lookAroundAfterArriving = false;
            lastFood = food;
            animator?.SetBool(WumbletAnimation.Eating, true);
            var body = GetComponent<WumbletBody>();
            prvSpeed = walkSpeed;
            float stopping = navMeshAgent?.StoppingDistance ?? 0.1f;
            var (entrance, exit, dir, pre) = Approach(food, 0.2f);
            if (navMeshAgent is not null) navMeshAgent.StoppingDistance = 0.3f;
            // SetDestinationUnsafe clears destinationReached before it returns, so the wait below
            // cannot pass on an earlier arrival. It also overwrites the look target, hence
            // LookAtTarget has to come after it.
            SetDestinationUnsafe(pre, null);
            LookAtTarget(exit);
            yield return new WaitUntil(() => destinationReached);
            food.DisableObstacle();
            SetDestinationUnsafe(entrance, null);
            LookAtTarget(exit);
            yield return new WaitUntil(() => destinationReached);
            yield return SlideInto(entrance, dir, false);
            walkSpeed = 1f;
            isEating = true;
            animator?.SetTrigger(WumbletAnimation.EatTrigger);
            food.EatenMain();
            if (body is not null) body.StartCoroutine(body.SwallowPeriodicallyRoutine());
            yield return new WaitForSeconds(0.2f);
            PlayMunchingSound();
            float newWeight = body is not null ? MathF.Min(body.weight + 0.1f, 0.9f) : 0f;
            if (body is not null)
            {
                // Raised now, because the bulges take their rest scale from it; UpdateWeight
                // resizes the whole body only after the exit. From 0.6 it goes to 0.7, and 0.9 is
                // the ceiling.
                body.weight = newWeight;
                body.StartCoroutine(body.CurlEars(food._additionalEarBackTime + 1.5f));
            }
            lookAroundAfterArriving = true;
            if (navMeshAgent is not null) navMeshAgent.Enabled = true;
            // The target lies 1.2 + 0.45 = 1.65 units beyond the food's centre plus the food's own
            // extra, as the agent may stop 0.3 short.
            SetDestinationUnsafe(exit + dir * (food._additionalExitDistance + 0.45f), null);
            yield return new WaitUntil(() => destinationReached);
            if (body is not null)
            {
                body.UpdateWeight(newWeight);
                body.StopSwallowingPeriodically();
            }
            if (navMeshAgent is not null) navMeshAgent.StoppingDistance = stopping;
            isEating = false;
            walkSpeed = prvSpeed;
            interactable = true;
            animator?.SetBool(WumbletAnimation.Eating, false);
            lastFood = null;
            eatRoutine = null;
        }

        /// <summary>
        /// Unlike EatRoutine, this does not raise isEating, so LateUpdate is not kept from turning
        /// the head towards the duck.
        /// </summary>
        private IEnumerator DuckRoutine(WumbletFoodDuck duck)
        {
            interactable = false;
            lookAroundAfterArriving = false;
            lastFood = duck;
            prvSpeed = walkSpeed;
            float stopping = navMeshAgent?.StoppingDistance ?? 0.1f;
            var (entrance, exit, dir, pre) = Approach(duck, 0.05f);
            if (navMeshAgent is not null) navMeshAgent.StoppingDistance = 0.3f;
            SetDestinationUnsafe(pre, null);
            LookAtTarget(exit);
            yield return new WaitUntil(() => destinationReached);
            duck.DisableObstacle();
            SetDestinationUnsafe(entrance, null);
            LookAtTarget(exit);
            yield return new WaitUntil(() => destinationReached);
            yield return SlideInto(entrance, dir, true);
            walkSpeed = 1f;
            LookAtTarget(duck.Transform);
            yield return new WaitForSeconds(0.2f);
            animator?.SetTrigger(WumbletAnimation.PokeTrigger);
            yield return new WaitForSeconds(0.2f);
            if (navMeshAgent is not null) navMeshAgent.Enabled = true;
            duck.WabbleAndExplode(Vector3.Normalize(exit - entrance));
            // The duck removes itself after its wobble; it is no longer this routine's to clear up.
            lastFood = null;
            yield return new WaitForSeconds(duck.timeToExplode);
            OnPointerDown();
            yield return new WaitForSeconds(0.4f);
            if (camera is not null) LookAtTarget(camera.Transform.Position);
            lookAroundAfterArriving = true;
            if (navMeshAgent is not null) navMeshAgent.StoppingDistance = stopping;
            isEating = false;
            walkSpeed = prvSpeed;
            interactable = true;
            eatRoutine = null;
        }

        public void PlayMunchingSound()
        {
            if (audioSource is not null)
            {
                audioSource.Clip = munchingSFX;
                audioSource.Play();
            }
            else AudioManager.In(this.App()).PlayClip(munchingSFX);
        }
    }
}
