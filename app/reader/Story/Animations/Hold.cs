using System.Collections;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>A pause of <see cref="duration"/> real-time seconds that an actor's behaviour can wait on.</summary>
public sealed class Hold : StoryAnimations
{
    public float duration = 1f;

    protected override void Awake() => looping = false;

    public override void Fire()
    {
        CountRun();
        if (Refused()) return;
        runningLatch = true;
        StartCoroutine(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitForUnscaledSeconds(duration);
        CompleteRun();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        ResetCount();
    }
}
