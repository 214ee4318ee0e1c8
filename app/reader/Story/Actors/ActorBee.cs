/*
 * Gives the bee three behaviours, each a single animator keyword; cues, poses and touch handling
 * come from ActorCharacter.
 */
using Tallowick.SOTools;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>A bee that buzzes and flies between the flowers and the hive.</summary>
public sealed class ActorBee : ActorCharacter<ActorBee.Pose, ActorBee.ActorBehaviours>
{
    public enum Pose { IGNORE, HIDE, Fly }
    /// <summary>
    /// The first two values must stay 0 and 1, which ActorCharacter reads as keep and none; the
    /// others need an entry in BuildBehaviours.
    /// </summary>
    public enum ActorBehaviours { KeepCurrentBehaviour, NONE, Buzz, FlyToFlower, FlyToHive }

    public MultiChannelRelay? behaviourRelay;

    protected override Dictionary<ActorBehaviours, Action> BuildBehaviours() => new()
    {
        [ActorBehaviours.Buzz] = Buzz,
        [ActorBehaviours.FlyToFlower] = FlyToFlower,
        [ActorBehaviours.FlyToHive] = FlyToHive,
    };

    private void Buzz() => Play("Buzz");
    private void FlyToFlower() => Play("FlyToFlower");
    private void FlyToHive() => Play("FlyToHive");
}
