using System.Collections;
using Tallowick.TweenAnimations;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// Plays an actor's behaviour keywords: runs the keyword's calls, then reports completion on the first frame after
/// none of the calls' targets is busy (a non-looping story animation that runs, or a pose changing its expression).
/// </summary>
public sealed class BaseAnimator : Behaviour
{
    public List<ActorAction> actorActions = new();

    public void Fire(string keyword, Action? callback)
    {
        foreach (var entry in actorActions)
        {
            if (!string.Equals(entry.keyword, keyword, StringComparison.Ordinal)) continue;
            StartCoroutine(FireActions(entry.events, callback));
            return;
        }
        Log.Warning("No valid set of actions found for the behaviour: " + keyword);
        callback?.Invoke();
    }

    public IEnumerator FireActions(List<StoryCall> events, Action? callback)
    {
        var targets = new List<object>();
        foreach (var call in events.ToArray())
        {
            try { call.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            if (call.Target is not null) targets.Add(call.Target);
        }
        while (AnyBusy(targets)) yield return null;
        yield return null;
        callback?.Invoke();
    }

    private static bool AnyBusy(List<object> targets)
    {
        foreach (var t in targets)
        {
            if (t is StoryAnimations a && !a.IsDestroyed && a.isRunning && !a.looping) return true;
            if (t is ActorPoses p && !p.IsDestroyed && p.activeTasks > 0) return true;
        }
        return false;
    }
}
