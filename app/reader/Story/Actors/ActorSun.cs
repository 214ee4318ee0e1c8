/*
 * Ties the Shine value to a method that plays the Shine keyword through the base class; no other
 * value has an entry.
 */
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>The sun, which shines.</summary>
public sealed class ActorSun : ActorCharacter<ActorSun.Pose, ActorSun.ActorBehaviours>
{
    public enum Pose { IGNORE, HIDE, Show }
    public enum ActorBehaviours { KeepCurrentBehaviour, NONE, Shine }

    protected override Dictionary<ActorBehaviours, Action> BuildBehaviours() => new() { [ActorBehaviours.Shine] = Shine };

    private void Shine() => Play("Shine");
}
