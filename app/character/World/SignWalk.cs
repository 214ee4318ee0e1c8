using System.Collections;
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Velk;
using Velk.Core;

namespace Wumblet.App.Character
{
    /// <summary>
    /// The walk towards a tapped sign: the character is sent to the target, and once it is within 1.5 units of it, or
    /// 0.5 s of game time have passed, the commit callback runs (the fade forward), usually before the character
    /// arrives. A newer walk supersedes an older one, which then ends without effect.
    /// </summary>
    public sealed class SignWalk : Behaviour
    {
        public const float CommitDistance = 1.5f;
        public const float CommitDelay = 0.5f;

        private int navigateToMenuItemRoutineID;

        /// <summary>Starts a walk (runs its first step before returning).</summary>
        public void Begin(WumbletController wumblet, Vector3 target, Action onCommitted) =>
            StartCoroutine(WalkRoutine(wumblet, target, onCommitted));

        private IEnumerator WalkRoutine(WumbletController wumblet, Vector3 target, Action onCommitted)
        {
            int id = ++navigateToMenuItemRoutineID;
            wumblet.SetDestination(target);
            float elapsed = 0f;
            while (id == navigateToMenuItemRoutineID && Vector3.Distance(wumblet.Transform.Position, target) > CommitDistance)
            {
                elapsed += Time.DeltaTime;
                yield return null;
                if (elapsed >= CommitDelay) break;
            }
            if (id != navigateToMenuItemRoutineID) yield break;
            onCommitted();
        }
    }
}
