/*
 * Decouples code that wants a sound from the code that makes it: a caller uses a Raise method,
 * which invokes the delegate field for that request and hands back the listener's answer.
 * AudioManager adds its handlers to a sound-effect channel and a music channel, and fills
 * different fields on each. A request whose field is empty is not queued; it logs a warning and
 * returns the invalid key or false.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

public delegate AudioCueKey AudioCuePlayAction(AudioCueSO audioCue, AudioConfigurationSO audioConfiguration, Vector3 positionInSpace);
public delegate bool AudioCueStopAction(AudioCueKey emitterKey);
public delegate bool AudioCueFinishAction(AudioCueKey emitterKey);
public delegate bool AudioCuePauseAction(AudioCueKey emitterKey);
public delegate bool AudioCueResumeAction(AudioCueKey emitterKey);

/// <summary>
/// Carries sound requests to the audio manager and its answers back: the key of a new sound, or
/// whether a stop, finish, pause or resume found its target. With several listeners the last one answers.
/// </summary>
public class AudioCueEventChannelSO : EventChannelBaseSO
{
    public const string PlayWarning = "An AudioCue play event was requested, but nobody picked it up. Check why there is no AudioManager already loaded, and make sure it's listening on this AudioCue Event channel.";
    public const string StopWarning = "An AudioCue stop event was requested, but nobody picked it up. Check why there is no AudioManager already loaded, and make sure it's listening on this AudioCue Event channel.";
    public const string FinishWarning = "An AudioCue finish event was requested, but nobody picked it up. Check why there is no AudioManager already loaded, and make sure it's listening on this AudioCue Event channel.";
    public const string PauseWarning = "An AudioCue pause event was requested, but nobody picked it up. Check why there is no AudioManager already loaded, and make sure it's listening on this AudioCue Event channel.";
    public const string ResumeWarning = "An AudioCue resume event was requested, but nobody picked it up. Check why there is no AudioManager already loaded, and make sure it's listening on this AudioCue Event channel.";

    /// <summary>
    /// Null while nobody listens, which is what the Raise methods test. These are plain delegate
    /// fields, so listeners must use += and -=; a plain assignment would drop the others.
    /// </summary>
    public AudioCuePlayAction? OnAudioCuePlayRequested;
    public AudioCueStopAction? OnAudioCueStopRequested;
    public AudioCueFinishAction? OnAudioCueFinishRequested;
    public AudioCuePauseAction? OnAudioCuePauseRequested;
    public AudioCueResumeAction? OnAudioCueResumeRequested;

    /// <summary>
    /// An answer of AudioCueKey.Invalid does not prove failure: AudioManager's music handler
    /// returns it even when a track starts.
    /// </summary>
    public AudioCueKey RaisePlayEvent(AudioCueSO audioCue, AudioConfigurationSO audioConfiguration, Vector3 positionInSpace = default)
    {
        if (OnAudioCuePlayRequested != null) return OnAudioCuePlayRequested.Invoke(audioCue, audioConfiguration, positionInSpace);
        Log.Warning(PlayWarning);
        return AudioCueKey.Invalid;
    }

    /// <summary>
    /// False covers two cases, no listener and a key the listener does not know; AudioCue forgets
    /// its key on either.
    /// </summary>
    public bool RaiseStopEvent(AudioCueKey audioCueKey)
    {
        if (OnAudioCueStopRequested != null) return OnAudioCueStopRequested.Invoke(audioCueKey);
        Log.Warning(StopWarning);
        return false;
    }

    public bool RaiseFinishEvent(AudioCueKey audioCueKey)
    {
        if (OnAudioCueFinishRequested != null) return OnAudioCueFinishRequested.Invoke(audioCueKey);
        Log.Warning(FinishWarning);
        return false;
    }

    /// <summary>
    /// AudioManager listens for pause and resume on its music channel only, and its handlers there
    /// ignore the key.
    /// </summary>
    public bool RaisePauseEvent(AudioCueKey audioCueKey)
    {
        if (OnAudioCuePauseRequested != null) return OnAudioCuePauseRequested.Invoke(audioCueKey);
        Log.Warning(PauseWarning);
        return false;
    }

    public bool RaiseResumeEvent(AudioCueKey audioCueKey)
    {
        if (OnAudioCueResumeRequested != null) return OnAudioCueResumeRequested.Invoke(audioCueKey);
        Log.Warning(ResumeWarning);
        return false;
    }
}
