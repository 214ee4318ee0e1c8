using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// The hive seen from inside: its front wall hides when tapped. The hide does not mark the actor active, so a tap
/// while it plays plays again at once.
/// </summary>
public sealed class ActorHiveInterior : ActorCharacter<ActorHiveInterior.Pose, ActorHiveInterior.ActorBehaviours>
{
    public enum Pose { IGNORE, Default }
    public enum ActorBehaviours { KeepCurrentBehaviour, NONE, Hide }

    protected override Dictionary<ActorBehaviours, Action> BuildBehaviours() => new()
    {
        [ActorBehaviours.Hide] = Hide,
    };

    public void Hide() => FireBehaviour("Hide", () => OnComplete(true), true);
}
