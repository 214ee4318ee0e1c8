/*
 * Ties three behaviour values to methods that each play the keyword of the same name through the
 * base class.
 */
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>A general-purpose actor with three behaviours whose keywords are their names.</summary>
public sealed class ActorGeneric : ActorCharacter<ActorGeneric.Pose, ActorGeneric.ActorBehaviours>
{
    public enum Pose { IGNORE, HIDE, Show }
    public enum ActorBehaviours { KeepCurrentBehaviour, NONE, BehaviourA, BehaviourB, BehaviourC }

    /// <summary>
    /// KeepCurrentBehaviour and NONE have no entry; a further behaviour needs an enum value, an
    /// entry here and a method.
    /// </summary>
    protected override Dictionary<ActorBehaviours, Action> BuildBehaviours() => new()
    {
        [ActorBehaviours.BehaviourA] = BehaviourA,
        [ActorBehaviours.BehaviourB] = BehaviourB,
        [ActorBehaviours.BehaviourC] = BehaviourC,
    };

    public void BehaviourA() => Play("BehaviourA");
    public void BehaviourB() => Play("BehaviourB");
    public void BehaviourC() => Play("BehaviourC");
}
