/*
 * Tweens its object along a list of points taken in Awake, so waypoints that move later change
 * nothing until PreparePath is called again. Fire counts the run, gives way if one is playing, and
 * relies on CompleteRun to release the latch and fire the cascade.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>Moves its object along the path through <see cref="waypoints"/> (their places when the component was created).</summary>
public sealed class FollowPath : StoryAnimations
{
    public Transform[] waypoints = Array.Empty<Transform>();
    public float duration = 1f;
    /// <summary>
    /// When true, duration is passed on as a speed instead of seconds, so a longer path takes
    /// longer.
    /// </summary>
    public bool durationIsSpeed = true;
    public PathType pathType = PathType.CatmullRom;
    public int resolution = 10;
    public bool jumpToStart;
    public Vector3[] path = Array.Empty<Vector3>();

    protected override void Awake()
    {
        if (waypoints.Length > 0) PreparePath();
    }

    /// <summary>Takes the waypoints' world positions as the path.</summary>
    public void PreparePath() => path = waypoints.Where(w => w is not null).Select(w => w.Position).ToArray();

    public override void Fire()
    {
        CountRun();
        if (Refused()) return;
        if (jumpToStart && path.Length >= 2) Transform.Position = path[0];
        // Without points nothing moves, but the run is still completed at once, so the cascade
        // goes on.
        if (path.Length == 0) { Begin(Tweens.Sequence()); CompleteRun(); return; }
        var s = Tweens.Sequence();
        var move = Transform.TweenPath(path, duration, pathType, false, Math.Max(1, resolution)).SetEase(easingType);
        if (durationIsSpeed) move.SetSpeedBased();
        s.Append(move);
        s.OnComplete(CompleteRun);
        Begin(s);
    }
}
