using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>Shows the loading screen with a bar that fills over a fixed time.</summary>
public class LoadingScreenManager : Behaviour
{
    public BoolEventChannelSO? _ToggleLoadingScreen;
    public GameObject? loadingInterface;
    public Image? _progressLoading;
    public float _timeLoading = 6f;

    protected override void OnEnable() { if (_ToggleLoadingScreen != null) _ToggleLoadingScreen.OnEventRaised += ToggleLoadingScreen; }
    protected override void OnDisable() { if (_ToggleLoadingScreen != null) _ToggleLoadingScreen.OnEventRaised -= ToggleLoadingScreen; }

    public void ToggleLoadingScreen(bool state)
    {
        loadingInterface?.SetActive(state);
        if (!state || _progressLoading == null) return;
        _progressLoading.fillAmount = 0;
        // A progress bar reads as steady progress only when it fills evenly.
        _progressLoading.TweenFillAmount(1, _timeLoading).SetEase(Ease.Linear);
    }
}
