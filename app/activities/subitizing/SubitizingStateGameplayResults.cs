/*
 * Plays the feeding between two rounds as one coroutine. Run opens the door, drops the pieces one
 * by one, raises the level, and waits until the food is gone or Skip sets the flag. It then hands
 * Midpoint to the screen transition, where the character is reset and the next state is chosen, or
 * calls it directly if there is no overlay.
 */
using Wumblet.App.Shell;
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Activities.Subitizing;

namespace Velk.Subitizing
{
    /// <summary>
    /// The feeding after a right pick: the trap door drops the round's pieces, the character eats them (the next arrow
    /// skips the meal), grows, and the screen fades to the next round or to the transformation.
    /// </summary>
    public sealed class SubitizingStateGameplayResults : SubitizingState
    {
        public Coroutine? results;
        private bool skip;

        public SubitizingStateGameplayResults(SubitizingManager manager) : base(manager) { }

        public bool SkipRequested => skip;

        public override void OnEnter() => results = manager.StartCoroutine(Run());

        private IEnumerator Run()
        {
            // Gameplay must be set on the manager; the other parts may be missing and are checked
            // where they are used.
            var gameplay = manager.gameplay!;
            var w = manager.Wumblet;
            var placement = manager.placement;
            var door = gameplay.trapDoor;
            door?.SetBool(TrapDoor.OpenParameter, true);
            yield return new WaitForSeconds(0.6f);
            if (door is not null) w?.LookAtTarget(door.Transform.Position);
            yield return new WaitForSeconds(0.1f);
            int v = gameplay.Value;
            if (placement is not null)
            {
                // Centres the row for the number of pieces. With 3 pieces the shift is 2, which
                // takes the first three places from -4, -2, 0 to -2, 0, 2; with 5 there is no
                // shift.
                placement.Transform.LocalPosition = Vec3.Right * (5 - v);
                // Holds the eating back again, because an earlier round left a short time here.
                placement.timeToCheck = float.MaxValue;
                placement.timeToCheckInterval = new[] { 0.01f, 0.03f };
            }
            if (manager.Audio is { } audio) audio.sfxFoodPop.count = 5 - v;
            var template = manager.Descriptor.GetTemplate(gameplay.Item);
            for (int i = 0; i < v; i++)
            {
                var drop = (door?.Transform.Position ?? Vector3.Zero) - Vec3.Up * 1.3f;
                var food = template?.Invoke(drop);
                if (food is not null)
                {
                    food.Transform.Rotation = food.Transform.Rotation * Quat.Euler(0f, Rng.Range(-45f, 45f), 0f);
                    food.Transform.Position = drop;
                    placement?.AddFood(food, false, false);
                    w?.LookAtTarget(food.Transform);
                }
                yield return new WaitForSeconds(0.4f);
                manager.Audio?.PlayFoodPop();
                yield return new WaitForSeconds(0.15f);
                // Lets the eating begin once the first piece is down, while the others are still
                // dropping.
                if (i == 0 && placement is not null) placement.timeToCheck = 0.01f;
            }
            door?.SetBool(TrapDoor.OpenParameter, false);
            // Raised before the meal, so Midpoint already sees the new level when it picks the
            // next state.
            manager.CurrentLevel += 1;
            Log.Info("NEW LEVEL!");
            var body = w?.GetComponent<Velk.ShapesColors.WumbletBody>();
            // Worked out now but applied in Midpoint, so the character grows during the transition
            // and not in view.
            float newWeight = (body?.weight ?? 0f) + 0.3f;
            // Cleared just before the arrow appears, so a skip asked for during the dropping
            // doesn't count.
            skip = false;
            var nav = ActivityServices.OverlayNavigation;
            // Kept in a variable so that the comparison below can tell this round's action from
            // one set by someone else.
            Action next = Skip;
            nav?.Show(null, next);
            while (placement is not null && placement.HasFood() && !skip) yield return null;
            if (nav is not null)
            {
                nav.Hide();
                // The bar keeps an unused action after it is hidden; this round's must not skip the next one.
                if (nav.NextAction == next) nav.NextAction = null;
            }
            if (w is not null && manager.Camera is { } cam)
            {
                w.LookAtTarget(cam.Transform.Position);
                var to = cam.Transform.Position - w.Transform.Position;
                // Drops the height, so the walk of 1.5 units towards the camera stays level. The
                // length test avoids normalizing a zero vector when the character is right below
                // the camera.
                to.Y = 0f;
                if (to.LengthSquared() > 1e-6f) w.SetDestinationUnsafe(w.Transform.Position + Vector3.Normalize(to) * 1.5f, null);
            }
            foreach (var c in gameplay.Cards) c.HideAllTheWayAnimation();
            var overlay = ActivityServices.Overlay;
            if (overlay is not null) overlay.AnimatedTransition(() => Midpoint(body, newWeight), 2.0f, 2.0f);
            else Midpoint(body, newWeight);
        }

        /// <summary>Skip the meal from outside (the next arrow's action).</summary>
        public void Skip() => skip = true;

        private void Midpoint(Velk.ShapesColors.WumbletBody? body, float newWeight)
        {
            var w = manager.Wumblet;
            // After a skip there may be food left and a bite under way, and both have to end
            // before the next state.
            if (skip)
            {
                manager.placement?.Clear();
                w?.StopEating();
            }
            // The level starts at 0 and has already been raised, so the fifth feeding arrives here
            // with 5 and the fourth, with 4, goes on to another round.
            if (manager.CurrentLevel > 4)
            {
                manager.SetState(new SubitizingStateWumbletTransition(manager));
                return;
            }
            if (w is not null && manager.wumbletInitialPosition is { } a && manager.wumbletGameplayPosition is { } b)
            {
                // Places the character 40 percent of the way from the first mark to the gameplay
                // mark: between z 7 and 4.2 that is 5.88.
                var p = a.Position + 0.4f * (b.Position - a.Position);
                w.Transform.Position = p;
                if (w.Agent is { Enabled: true } agent)
                {
                    agent.Warp(p);
                    // Making the new position the destination replaces the walk towards the camera
                    // that Run started; otherwise the agent could carry on with it.
                    agent.SetDestination(p);
                }
            }
            if (body is not null)
            {
                body.weight = newWeight;
                body.UpdateWeight(newWeight);
            }
            manager.SetState(new SubitizingStateGameplayRound(manager));
        }
    }
}
