/*
 * Gives the bear its named behaviours and its idle calls for each pose. Most behaviours play a
 * single keyword; Eat instead picks one from the honeycomb count and whether a comb is in hand, so
 * repeated requests step through grabbing and eating.
 */
using Tallowick.SOTools;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>The bear: stands, sits and sleeps, and eats the honeycombs it has been told about.</summary>
public sealed class ActorBear : ActorCharacter<ActorBear.Pose, ActorBear.ActorBehaviours>
{
    public enum Pose { IGNORE, Stand, Sit, Sleep }
    /// <summary>
    /// ActorCharacter reads 0 as keep and 1 as none, so the first two must stay in place. A new
    /// behaviour also needs an entry in BuildBehaviours, or its cue assigns no action.
    /// </summary>
    public enum ActorBehaviours { KeepCurrentBehaviour, NONE, SadRub, HappyEarWiggle, Snore, Excited, Eat, SitHappy, SitShakeHead }

    public MultiChannelRelay? behaviourRelay;
    /// <summary>
    /// Honeycombs still to be grabbed; the one in hand is no longer counted.
    /// </summary>
    public int knownHoneycomb;
    public bool holdingHoneycomb;

    protected override Dictionary<ActorBehaviours, Action> BuildBehaviours() => new()
    {
        [ActorBehaviours.SadRub] = SadRub,
        [ActorBehaviours.HappyEarWiggle] = HappyEarWiggle,
        [ActorBehaviours.Snore] = Snore,
        [ActorBehaviours.Excited] = Excited,
        [ActorBehaviours.Eat] = Eat,
        [ActorBehaviours.SitHappy] = SitHappy,
        [ActorBehaviours.SitShakeHead] = SitShakeHead,
    };

    public void AddToKnownHoneycomb() => knownHoneycomb++;

    private void SadRub() => Play("SadRub");
    private void HappyEarWiggle() => Play("HappyEarWiggle");
    private void Snore() => Play("Snore");
    private void Excited() => Play("Excited");
    private void SitHappy() => Play("SitHappy");
    private void SitShakeHead() => Play("SitShakeHead");

    private void Eat()
    {
        // With one known honeycomb, the first Eat grabs it (count 0, in hand), the second eats it
        // and the third only wiggles the ears. Only the eating raises the completion event.
        isActorActive = true;
        if (holdingHoneycomb)
        {
            holdingHoneycomb = false;
            FireBehaviour("Eat", () => OnComplete(true), true);
        }
        else if (knownHoneycomb > 0)
        {
            knownHoneycomb--;
            holdingHoneycomb = true;
            FireBehaviour("GrabHoneycomb", () => OnComplete(false), true);
        }
        else FireBehaviour("HappyEarWiggle", () => OnComplete(false), true);
    }

    protected override bool CallToAction()
    {
        if (!base.CallToAction()) return false;
        switch (currentPose)
        {
            case Pose.Sleep:
            case Pose.Sit:
                isActorActive = true;
                FireBehaviour(currentPose == Pose.Sleep ? "CallToActionSleep" : "CallToActionSit", () =>
                {
                    isActorActive = false;
                    StartIdle();
                }, false);
                break;
            case Pose.Stand:
                isActorActive = true;
                // Ends through OnCallToActionComplete, so a request queued during the call plays
                // before the actor is released.
                FireBehaviour("CallToActionStand", OnCallToActionComplete, false);
                break;
            default:
                // The IGNORE pose has no call to play, so the wait is simply started again.
                StartIdle();
                break;
        }
        return true;
    }
}
