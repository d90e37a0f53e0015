using Fizzwell.Engine;
using Fizzwell.Engine.Tasks;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>A strip of text that shows one message for 2500 ms of game time; a newer message replaces it and starts the time again.</summary>
public class UIToast : Behaviour
{
    public const int ShowMs = 2500;

    [SerializeField] internal Text? _tmpContent;
    internal CancellationTokenSource? _cts;

    public void Show(string str)
    {
        if (_cts != null)
        {
            _cts.Cancel();
            _cts.Dispose();
            _cts = null;
        }
        Task_Show(str).Forget();
    }

    public async Task Task_Show(string str)
    {
        _cts?.Dispose();
        _cts = new CancellationTokenSource();
        var token = _cts.Token;
        if (_tmpContent != null) _tmpContent.text = str;
        else Log.Error($"{name}: UIToast._tmpContent is not set; the message \"{str}\" shows no text.");
        gameObject.SetActive(true);
        await FrameTask.Delay(ShowMs, cancellationToken: token);
        gameObject.SetActive(false);
    }
}
