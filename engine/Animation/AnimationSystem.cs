/*
 * Steps the animation components of one runtime. Components add and remove themselves, and Tick
 * walks the lists in two phases: animators and then clip players in PostUpdate, constraints in
 * PostLateUpdate, so that constraints work on poses already written that frame. Disabled entries
 * stay listed but are skipped.
 */
namespace Wumblet.Engine;

/// <summary>Updates animators and clip players after Update and tweens (PostUpdate), and constraints after LateUpdate.</summary>
internal sealed class AnimationSystem : IFrameSystem, IFrameActivity
{
    private readonly EngineRuntime _rt;
    private readonly List<Animator> _animators = new();
    private readonly List<Animation> _players = new();
    private readonly List<AimConstraint> _constraints = new();

    private AnimationSystem(EngineRuntime rt) { _rt = rt; }

    public static AnimationSystem For(EngineRuntime rt)
    {
        return rt.GetService<AnimationSystem>() ?? FrameServices.Add(rt, new AnimationSystem(rt), (FramePhase.PostUpdate, 10), (FramePhase.PostLateUpdate, 10));
    }

    /// <summary>
    /// Looks the system up without creating it, so a component being disabled does not bring one
    /// into being.
    /// </summary>
    public static AnimationSystem? Existing(EngineRuntime? rt) => rt?.GetService<AnimationSystem>();

    /// <summary>
    /// The Contains check keeps a component added twice from being stepped twice a frame.
    /// </summary>
    public void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    public void Remove(Animator a) => _animators.Remove(a);
    public void Add(Animation a) { if (!_players.Contains(a)) _players.Add(a); }
    public void Remove(Animation a) => _players.Remove(a);
    public void Add(AimConstraint c) { if (!_constraints.Contains(c)) _constraints.Add(c); }
    public void Remove(AimConstraint c) => _constraints.Remove(c);

    /// <summary>Running animators (their state machines advance every frame) and playing clips.</summary>
    public bool IsActive
    {
        // Constraints do not count as activity, and a clip player counts only while playing.
        get
        {
            foreach (var a in _animators) if (a.IsActiveAndEnabled) return true;
            foreach (var p in _players) if (p.IsActiveAndEnabled && p.IsPlaying) return true;
            return false;
        }
    }

    public void Tick(FramePhase phase)
    {
        var time = _rt.Time;
        if (phase == FramePhase.PostUpdate)
        {
            // Callbacks may change the list during the loop: entries at index n or beyond wait for
            // the next frame, and the second bound stops the index running past a shortened list.
            int n = _animators.Count;
            for (int i = 0; i < n && i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (!a.IsActiveAndEnabled) continue;
                // Caught per animator, so one that throws does not stop the rest.
                try { a.Tick(time); } catch (Exception e) { Log.Exception(e); }
            }
            n = _players.Count;
            for (int i = 0; i < n && i < _players.Count; i++)
            {
                var p = _players[i];
                if (!p.IsActiveAndEnabled) continue;
                try { p.Tick(time.DeltaTime); } catch (Exception e) { Log.Exception(e); }
            }
        }
        else if (phase == FramePhase.PostLateUpdate)
        {
            int n = _constraints.Count;
            for (int i = 0; i < n && i < _constraints.Count; i++)
            {
                var c = _constraints[i];
                if (!c.IsActiveAndEnabled) continue;
                try { c.Apply(); } catch (Exception e) { Log.Exception(e); }
            }
        }
    }
}
