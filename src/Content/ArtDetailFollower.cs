using System.Diagnostics;
using Fizzwell.Engine;

namespace Fizzwell.Content;

/// <summary>
/// Keeps the art drawn at the size the window shows it: once the window has held a size that wants
/// another detail for half a second (a drag passes through many sizes), every picture is drawn again.
/// </summary>
public sealed class ArtDetailFollower : IFrameSystem
{
    const double SettleSeconds = 0.5;
    readonly Runtime _rt;
    readonly ArtLibrary _art;
    float _pending;
    double _pendingSince;

    public ArtDetailFollower(Runtime rt, ArtLibrary art)
    {
        _rt = rt;
        _art = art;
        _pending = art.Detail;
    }

    public void OnFrame()
    {
        if (!_art.Rasterizes || _rt.Backend.IsHeadless) return;
        float want = ArtLibrary.DetailFor(_rt.Backend.ScreenHeight);
        double now = _rt.Time.unscaledTime;
        if (want == _art.Detail) { _pending = want; return; }
        if (want != _pending)
        {
            _pending = want;
            _pendingSince = now;
            return;
        }
        if (now - _pendingSince < SettleSeconds) return;
        var clock = Stopwatch.StartNew();
        int drawn = _art.SetDetail(want);
        Log.Info($"Art drawn again for the window's size (detail {want:0.##}): {drawn} pictures in {clock.Elapsed.TotalMilliseconds:0} ms");
    }
}
