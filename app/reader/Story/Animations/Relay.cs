namespace Tallowick.TweenAnimations;

/// <summary>Runs its authored calls when fired; it counts no run, so nothing waits for it.</summary>
public sealed class Relay : StoryAnimations
{
    public List<Action> actions = new();

    private bool firing;

    /// <summary>Runs the calls; a fire that reaches this relay again through its own calls is a cycle and is refused with an error.</summary>
    public override void Fire()
    {
        if (firing)
        {
            Wumblet.Engine.Log.Error("Relay " + GameObject.Name + ": fired again from its own calls; the cycle is stopped");
            return;
        }
        firing = true;
        try { foreach (var a in actions.ToArray()) a(); }
        finally { firing = false; }
    }
}
