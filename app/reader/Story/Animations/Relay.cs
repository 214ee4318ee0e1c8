namespace Tallowick.TweenAnimations;

/// <summary>Runs its authored calls when fired; it counts no run, so nothing waits for it.</summary>
public sealed class Relay : StoryAnimations
{
    public List<Action> actions = new();

    public override void Fire()
    {
        foreach (var a in actions.ToArray()) a();
    }
}
