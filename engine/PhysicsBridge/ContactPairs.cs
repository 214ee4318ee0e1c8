using System.Runtime.InteropServices;

namespace Wumblet.Engine;

/// <summary>A pair of colliders touching (or overlapping) in one step, keyed by the two colliders.</summary>
internal interface IContactPair<TPair> where TPair : struct
{
    /// <summary>Whether either body moved (a stay is sent only then).</summary>
    bool Awake { get; }

    /// <summary>Whether the pair is the same kind of meeting as in <paramref name="other"/> (touch or overlap).</summary>
    bool SameKind(in TPair other);

    /// <summary>The pair as its exit is reported (no contacts left).</summary>
    TPair Ended();
}

/// <summary>Takes the events of a step's pairs: kind 0 enter, 1 stay, 2 exit.</summary>
internal interface IContactReceiver<TPair> where TPair : struct
{
    void Deliver(in TPair pair, int kind);
}

/// <summary>
/// The pairs of this step and of the step before: filled after each step, then compared to send enter (new pair
/// or another kind), stay (while a body is awake) and exit (gone, or another kind).
/// </summary>
internal sealed class ContactPairs<TPair> where TPair : struct, IContactPair<TPair>
{
    private Dictionary<long, TPair> _now = new(), _before = new();

    /// <summary>Keeps the last step's pairs for the comparison and starts an empty set.</summary>
    public void Begin()
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
    }

    /// <summary>The pair under the key in this step, added as default when new.</summary>
    public ref TPair Touch(long key, out bool existed) => ref CollectionsMarshal.GetValueRefOrAddDefault(_now, key, out existed);

    public bool Contains(long key) => _now.ContainsKey(key);

    public void Dispatch<TReceiver>(TReceiver receiver) where TReceiver : IContactReceiver<TPair>
    {
        foreach (var (key, p) in _now)
        {
            bool isNew = !_before.TryGetValue(key, out var prev) || !prev.SameKind(p);
            if (!isNew && !p.Awake) continue;
            receiver.Deliver(p, isNew ? 0 : 1);
        }
        foreach (var (key, p) in _before)
            if (!_now.TryGetValue(key, out var now) || !now.SameKind(p)) receiver.Deliver(p.Ended(), 2);
    }
}
