/*
 * Plays one of three keywords, and on hiding first names itself as its owner's target, so the
 * hive's next removal takes this comb instead of a random one.
 */
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>One honeycomb of a hive; hiding it makes it the hive's next honeycomb to take away.</summary>
public sealed class ActorHoneycomb : ActorCharacter<ActorHoneycomb.Pose, ActorHoneycomb.ActorBehaviours>
{
    public enum Pose { IGNORE, HIDE, Show }
    public enum ActorBehaviours { KeepCurrentBehaviour, NONE, HideHoneycomb, BehaviourB, BehaviourC }

    public ActorHive? owner;

    protected override Dictionary<ActorBehaviours, Action> BuildBehaviours() => new()
    {
        [ActorBehaviours.HideHoneycomb] = HideHoneycomb,
        [ActorBehaviours.BehaviourB] = BehaviourB,
        [ActorBehaviours.BehaviourC] = BehaviourC,
    };

    public void AssignOwner(ActorHive hive) => owner = hive;

    public void HideHoneycomb()
    {
        // Done before the keyword plays, so the target is already in place for any removal that
        // follows. A comb without an owner only plays.
        owner?.SetTargetHoneycomb(this);
        Play("HideHoneycomb");
    }

    public void BehaviourB() => Play("BehaviourB");
    public void BehaviourC() => Play("BehaviourC");
}
