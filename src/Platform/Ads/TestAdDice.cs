using Fizzwell.Platform.Network;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.Ads;

/// <summary>
/// Decides, for both desktop ad SDKs, whether a test ad load fills and whether a show fails: offline
/// nothing fills; the settings' forced failures come first; then the fill rate, on dice with a
/// fixed seed so a run can be played again.
/// </summary>
public sealed class TestAdDice
{
    readonly ServiceSettings _settings;
    readonly INetworkReachability _network;
    readonly Random _random;
    int _failLoadsLeft, _failShowsLeft;

    public static readonly ErrorInfo NoNetwork = new(-1009, "No network: the ad cannot load");
    public static readonly ErrorInfo NoFill = new(204, "No fill");
    public static readonly ErrorInfo ForcedLoadFailure = new(-1, "Load failed, as the test settings ask");
    public static readonly ErrorInfo ForcedShowFailure = new(-23, "Show failed, as the test settings ask");
    public static readonly ErrorInfo NotReady = new(-24, "No ad is ready to show");

    public TestAdDice(ServiceSettings settings, INetworkReachability network)
    {
        _settings = settings;
        _network = network;
        _random = new Random(settings.AdSeed);
        _failLoadsLeft = settings.AdFailLoads;
        _failShowsLeft = settings.AdFailShows;
    }

    public double LoadDelay => _settings.AdLoadDelay;

    public bool Online => _network.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Null when the load fills, else why it does not.</summary>
    public ErrorInfo? LoadOutcome()
    {
        if (!Online) return NoNetwork;
        if (_failLoadsLeft > 0) { _failLoadsLeft--; return ForcedLoadFailure; }
        return _random.NextDouble() < _settings.AdFillRate ? null : NoFill;
    }

    /// <summary>Null when the show goes ahead, else why it fails.</summary>
    public ErrorInfo? ShowOutcome()
    {
        if (_failShowsLeft > 0) { _failShowsLeft--; return ForcedShowFailure; }
        return null;
    }
}
