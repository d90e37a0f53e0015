/*
 * Tests what the audio cue channel answers when a request is raised on it. With no listener it
 * returns an invalid key or false and logs a warning for that kind of request; with listeners it
 * passes on their answer. The log sink is global, so the constructor adds it and Dispose removes
 * it around each test.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Audio;

public sealed class AudioChannelTests : IDisposable
{
    readonly CaptureLogSink _logs = new();
    readonly AudioCueEventChannelSO _channel = DataAsset.CreateInstance<AudioCueEventChannelSO>();

    public AudioChannelTests() => Log.AddSink(_logs);
    public void Dispose() => Log.RemoveSink(_logs);

    [Fact]
    public void Raises_without_a_listener_warn_once_and_answer_invalid_or_false()
    {
        var cue = DataAsset.CreateInstance<AudioCueSO>();
        var config = DataAsset.CreateInstance<AudioConfigurationSO>();
        Assert.Equal(AudioCueKey.Invalid, _channel.RaisePlayEvent(cue, config, default));
        // The number 1 is made up: with no listener, no request was ever given a key.
        Assert.False(_channel.RaiseStopEvent(new AudioCueKey(1, cue)));
        Assert.False(_channel.RaiseFinishEvent(new AudioCueKey(1, cue)));
        Assert.False(_channel.RaisePauseEvent(new AudioCueKey(1, cue)));
        Assert.False(_channel.RaiseResumeEvent(new AudioCueKey(1, cue)));
        foreach (var text in new[] { AudioCueEventChannelSO.PlayWarning, AudioCueEventChannelSO.StopWarning, AudioCueEventChannelSO.FinishWarning,
                                     AudioCueEventChannelSO.PauseWarning, AudioCueEventChannelSO.ResumeWarning })
            Assert.Equal(1, _logs.Count(LogLevel.Warning, text));
    }

    [Fact]
    public void The_last_listener_answers_and_a_listener_false_logs_nothing()
    {
        // Two listeners that disagree show whose answer counts. The later one says false, and
        // since that is an answer and not a missing listener, no warning is due.
        _channel.OnAudioCueStopRequested += _ => true;
        _channel.OnAudioCueStopRequested += _ => false;
        Assert.False(_channel.RaiseStopEvent(AudioCueKey.Invalid));
        Assert.Empty(_logs.Lines);
    }
}
