namespace Wumblet.Engine.Raylib.Input;

/// <summary>
/// Finds the clicks that the once-a-frame button state missed: a press and a release that both arrive between two
/// frames leave the state unchanged. It compares, per button, the releases the X server delivered with those the
/// state showed; a release owed on two frames in a row while the button is up is a whole click that went by unseen.
/// (One frame of grace: the two connections to the server may read the same events a frame apart.)
/// </summary>
public sealed class QuickClicks
{
    private readonly int[] _delivered;
    private readonly int[] _seen;
    private readonly bool[] _owed;

    public QuickClicks(int buttons = 3)
    {
        _delivered = new int[buttons];
        _seen = new int[buttons];
        _owed = new bool[buttons];
    }

    /// <summary>Releases of <paramref name="button"/> the server delivered since the last call.</summary>
    public void Delivered(int button, int releases) => _delivered[button] += releases;

    /// <summary>The frame-sampled state showed a release of <paramref name="button"/>.</summary>
    public void SeenRelease(int button) => _seen[button]++;

    /// <summary>
    /// Called once a frame after the state was read: true when a whole click of <paramref name="button"/> went by
    /// unseen and should be posted now. <paramref name="held"/>: the state shows the button down;
    /// <paramref name="overWindow"/>: the pointer is over this window (clicks elsewhere are forgiven).
    /// </summary>
    public bool TakeMissed(int button, bool held, bool overWindow)
    {
        if (_seen[button] > _delivered[button]) _delivered[button] = _seen[button];
        bool owed = !held && _delivered[button] > _seen[button];
        if (owed && !overWindow)
        {
            _seen[button] = _delivered[button];
            owed = false;
        }
        bool take = owed && _owed[button];
        if (take) _seen[button]++;
        _owed[button] = owed && !take;
        return take;
    }
}
