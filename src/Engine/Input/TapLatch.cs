namespace Fizzwell.Engine;

/// <summary>
/// One button's or key's level as a frame sees it, from the level at each poll and the presses and
/// releases that arrived since the last one: a press and a release between two polls become a tap,
/// down for one frame and up the next, instead of nothing. Each frame shows one change; changes
/// not shown yet wait for the next frames.
/// </summary>
internal struct TapLatch
{
    // Two whole taps; a longer burst between two frames loses its oldest taps rather than lagging.
    const int MaxOwed = 4;
    bool _actual, _shown;
    int _owed;

    /// <summary>The level this frame shows. <paramref name="presses"/> and <paramref name="releases"/> may miss edges; <paramref name="down"/> decides where the button ends.</summary>
    public bool Step(bool down, int presses, int releases)
    {
        int changes = Math.Max(0, presses) + Math.Max(0, releases);
        // An odd number of changes ends on the other level; where the count disagrees, one edge was not counted.
        if (((changes & 1) == 1) != (down != _actual)) changes++;
        _actual = down;
        int owed = _owed + changes;
        _owed = Math.Min(owed, MaxOwed + (owed & 1));
        if (_owed > 0)
        {
            _owed--;
            _shown = !_shown;
        }
        return _shown;
    }
}
