/*
 * Tracks growth as a counter that the methods here move between 0 and 3, and picks the animation
 * keyword for each behaviour from it. BuildBehaviours ties the behaviour values to private methods
 * that play a keyword through the base class. Those four methods return early while cueLock is
 * set, and UpdateCuesRoutine clears it.
 */
using Tallowick.SOTools;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>A flower that grows in three stages and withers back; a cue can lock it until the next beat.</summary>
public sealed class ActorFlower : ActorCharacter<ActorFlower.Pose, ActorFlower.ActorBehaviours>
{
    public enum Pose { IGNORE, HIDE, Show, ShowNight }
    public enum ActorBehaviours { KeepCurrentBehaviour, NONE, Grow, Wither, Shake, ShakeGrass }

    public MultiChannelRelay? behaviourRelay;
    public int growthStage;
    public bool cueLock;

    protected override Dictionary<ActorBehaviours, Action> BuildBehaviours() => new()
    {
        [ActorBehaviours.Grow] = Grow,
        [ActorBehaviours.Wither] = Wither,
        [ActorBehaviours.Shake] = Shake,
        [ActorBehaviours.ShakeGrass] = ShakeGrass,
    };

    protected override void ApplyBehaviours(ActorCue<Pose, ActorBehaviours> cue)
    {
        base.ApplyBehaviours(cue);
        shouldIdle = cue.shouldIdle;
    }

    public override System.Collections.IEnumerator UpdateCuesRoutine()
    {
        // This method is not an iterator, so the lock clears at the call itself, before the
        // returned routine is first stepped.
        cueLock = false;
        return base.UpdateCuesRoutine();
    }

    private void Grow()
    {
        if (cueLock) return;
        // The stage is read before it rises: at 2 this plays Grow3 and the stage becomes 3, where
        // later calls play GrowFinal and leave it.
        Play(growthStage switch { 0 => "Grow1", 1 => "Grow2", 2 => "Grow3", _ => "GrowFinal" });
        if (growthStage < 3) growthStage++;
    }

    private void Wither()
    {
        if (cueLock) return;
        // Nothing is left to wither, so no keyword plays and completion is reported here.
        if (growthStage == 0) { isActorActive = true; OnComplete(true); return; }
        Play(growthStage switch { 3 => "Wither1", 2 => "Wither2", _ => "Wither3" });
        growthStage--;
    }

    public void TargetedWither(int target)
    {
        if (growthStage == 0) { OnComplete(true); return; }
        if (target < 1 || target > 3) return;
        growthStage--;
        Play("Wither" + target);
    }

    private void Shake()
    {
        if (cueLock) return;
        Play("Shake");
    }

    private void ShakeGrass()
    {
        if (cueLock) return;
        Play(growthStage != 0 ? "Shake" : "ShakeGrass");
    }

    protected override bool CallToAction()
    {
        if (!base.CallToAction()) return false;
        isActorActive = true;
        FireBehaviour(growthStage != 0 ? "Shake" : "ShakeGrass", OnCallToActionComplete, false);
        return true;
    }
}
