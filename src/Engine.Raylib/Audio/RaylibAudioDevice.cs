using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fizzwell.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fizzwell.Engine.Raylib.Audio;

/// <summary>
/// Sound output through raylib's miniaudio device. One-shots that start at their beginning play as
/// raylib sounds (aliases of one decoded sound per clip), which the audio thread mixes with no help
/// from the frame loop; loops and sounds started mid-clip play as streams that this device refills
/// from the clip's samples every frame, so a loop wraps without a gap. The voice state of the base
/// class stays the truth; this class only mirrors it. With no device every call is a no-op.
/// </summary>
public sealed unsafe class RaylibAudioDevice : AudioDeviceBase, IDisposable
{
    /// <summary>
    /// Frames per stream half-buffer: 93 ms at 44.1 kHz rides out a slow frame without a gap; the
    /// cost is that a loop told to stop looping may still play up to two buffers of its start.
    /// </summary>
    public const int StreamFrames = 4096;

    /// <summary>Above this level the summed output is bent softly towards full scale instead of clipping.</summary>
    const float LimiterKnee = 0.9f;

    enum Output : byte { None, Sound, Stream }

    struct NativeVoice
    {
        public Output Active;
        public bool Paused;
        public int StartSerial;
        public Sound Alias;
        public AudioClip? AliasClip;
        public AudioStream Stream;
        public bool HasStream;
        public int StreamChannels, StreamRate;
        public long Cursor;
        public int SilentBuffers;
        public float Gain, Pitch, Pan;
    }

    readonly Dictionary<AudioClip, Sound> _decoded = new(ReferenceEqualityComparer.Instance);
    readonly float[] _scratch = new float[StreamFrames * 2];
    NativeVoice[] _native = new NativeVoice[16];
    bool _ready;
    bool _limiterAttached;

    public override bool IsReady => _ready;

    /// <summary>Opens the sound output, unless <paramref name="open"/> is false (muted: nothing is opened).</summary>
    public RaylibAudioDevice(bool open = true)
    {
        if (!open)
        {
            Log.Debug("Audio: muted; the audio device is not opened.");
            return;
        }
        // With no device, ALSA prints each default it tries and raylib adds its own warning; one line of ours says it all.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrors.Silence()) RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = RL.IsAudioDeviceReady();
        if (!_ready)
        {
            Log.Warning("No audio device: the game runs without sound.");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
        RL.AttachAudioMixedProcessor(&Limit);
        _limiterAttached = true;
    }

    protected override void OnVoiceCreated(int slot)
    {
        if (_native.Length < Slots.Length) Array.Resize(ref _native, Slots.Length);
        ref var n = ref _native[slot];
        n.Active = Output.None;
        n.Paused = false;
        n.StartSerial = 0;
        n.Gain = n.Pitch = n.Pan = float.NaN;
    }

    protected override void OnVoiceDestroyed(int slot)
    {
        // The slot keeps its alias and stream for the next voice; only the sound stops.
        if (_ready) StopOutput(ref _native[slot]);
    }

    protected override void OnUpdate(float realDeltaSeconds)
    {
        if (!_ready) return;
        for (int i = 0; i < SlotCount; i++)
        {
            ref var v = ref Slots[i];
            if (!v.InUse) continue;
            ref var n = ref _native[i];
            if (v.Playing)
            {
                if (v.Paused)
                {
                    if (n.Active != Output.None && !n.Paused) { PauseOutput(ref n); n.Paused = true; }
                }
                else
                {
                    // A sound cannot loop or seek: a voice that must loop moves to a stream.
                    bool restart = n.StartSerial != v.StartSerial || (n.Active == Output.Sound && v.Loop);
                    if (restart) { StartOutput(ref v, ref n); n.StartSerial = v.StartSerial; }
                    else if (n.Paused) { ResumeOutput(ref n); n.Paused = false; }
                }
            }
            else if (n.Active != Output.None)
            {
                // Stopped by hand: silence now. Run to its end: let what is queued play out.
                if (!v.EndedByItself) StopOutput(ref n);
                else if (n.Active == Output.Sound && !RL.IsSoundPlaying(n.Alias)) n.Active = Output.None;
            }
            if (n.Active == Output.None) continue;
            ApplyMix(ref v, ref n);
            if (n.Active == Output.Stream && !n.Paused) Feed(ref v, ref n);
        }
    }

    void StartOutput(ref VoiceSlot v, ref NativeVoice n)
    {
        StopOutput(ref n);
        var clip = v.Clip!;
        if (clip.samples == 0) return;
        n.Gain = n.Pitch = n.Pan = float.NaN;
        if (!v.Loop && v.Position <= 0)
        {
            if (!EnsureAlias(ref n, clip)) return;
            n.Active = Output.Sound;
            ApplyMix(ref v, ref n);
            RL.PlaySound(n.Alias);
            return;
        }
        if (!EnsureStream(ref n, clip)) return;
        n.Active = Output.Stream;
        n.Cursor = Math.Clamp((long)(v.Position * clip.frequency), 0, clip.samples);
        if (n.Cursor == clip.samples && v.Loop) n.Cursor = 0;
        n.SilentBuffers = 0;
        ApplyMix(ref v, ref n);
        Feed(ref v, ref n); // both halves are free after a stop, so this fills the whole buffer
        RL.PlayAudioStream(n.Stream);
    }

    void StopOutput(ref NativeVoice n)
    {
        if (n.Active == Output.Sound) RL.StopSound(n.Alias);
        else if (n.Active == Output.Stream) RL.StopAudioStream(n.Stream);
        n.Active = Output.None;
        n.Paused = false;
    }

    static void PauseOutput(ref NativeVoice n)
    {
        if (n.Active == Output.Sound) RL.PauseSound(n.Alias);
        else if (n.Active == Output.Stream) RL.PauseAudioStream(n.Stream);
    }

    static void ResumeOutput(ref NativeVoice n)
    {
        if (n.Active == Output.Sound) RL.ResumeSound(n.Alias);
        else if (n.Active == Output.Stream) RL.ResumeAudioStream(n.Stream);
    }

    static void ApplyMix(ref VoiceSlot v, ref NativeVoice n)
    {
        float pitch = PlaybackRate(v.Pitch);
        // raylib pans from 1 (left) to 0 (right), 0.5 in the middle.
        float pan = (1f - v.Pan) * 0.5f;
        if (n.Active == Output.Sound)
        {
            if (v.Gain != n.Gain) RL.SetSoundVolume(n.Alias, v.Gain);
            if (pitch != n.Pitch) RL.SetSoundPitch(n.Alias, pitch);
            if (pan != n.Pan) RL.SetSoundPan(n.Alias, pan);
        }
        else
        {
            if (v.Gain != n.Gain) RL.SetAudioStreamVolume(n.Stream, v.Gain);
            if (pitch != n.Pitch) RL.SetAudioStreamPitch(n.Stream, pitch);
            if (pan != n.Pan) RL.SetAudioStreamPan(n.Stream, pan);
        }
        n.Gain = v.Gain;
        n.Pitch = pitch;
        n.Pan = pan;
    }

    bool EnsureAlias(ref NativeVoice n, AudioClip clip)
    {
        if (n.AliasClip == clip) return true;
        if (n.AliasClip != null) { RL.UnloadSoundAlias(n.Alias); n.AliasClip = null; }
        if (!_decoded.TryGetValue(clip, out var decoded))
        {
            fixed (float* samples = clip.Data)
            {
                // raylib's Wave counts frames here, whatever the field's name; the samples are copied.
                var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)clip.channels, Data = samples };
                decoded = RL.LoadSoundFromWave(wave);
            }
            if (!RL.IsSoundValid(decoded))
            {
                Log.Warning($"Audio: the clip {clip.name} could not be loaded for playback.");
                return false;
            }
            _decoded[clip] = decoded;
        }
        n.Alias = RL.LoadSoundAlias(decoded);
        n.AliasClip = clip;
        return true;
    }

    static bool EnsureStream(ref NativeVoice n, AudioClip clip)
    {
        if (n.HasStream && n.StreamChannels == clip.channels && n.StreamRate == clip.frequency) return true;
        if (n.HasStream) { RL.UnloadAudioStream(n.Stream); n.HasStream = false; }
        var stream = RL.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Warning($"Audio: no stream could be opened for the clip {clip.name}.");
            return false;
        }
        n.Stream = stream;
        n.HasStream = true;
        n.StreamChannels = clip.channels;
        n.StreamRate = clip.frequency;
        return true;
    }

    /// <summary>Refills every free half of the stream from the clip, wrapping when it loops, silence after its end.</summary>
    void Feed(ref VoiceSlot v, ref NativeVoice n)
    {
        var clip = v.Clip!;
        int ch = clip.channels;
        long frames = clip.samples;
        var data = clip.Data;
        while (RL.IsAudioStreamProcessed(n.Stream))
        {
            if (n.SilentBuffers >= 2)
            {
                // Two buffers of silence queued after the end: everything before them has played.
                RL.StopAudioStream(n.Stream);
                n.Active = Output.None;
                return;
            }
            if (n.Cursor + StreamFrames <= frames)
            {
                fixed (float* p = data) RL.UpdateAudioStream(n.Stream, p + n.Cursor * ch, StreamFrames);
                n.Cursor += StreamFrames;
                if (n.Cursor == frames && v.Loop) n.Cursor = 0;
                continue;
            }
            int filled = 0;
            while (filled < StreamFrames)
            {
                if (n.Cursor >= frames)
                {
                    if (!v.Loop) break;
                    n.Cursor = 0;
                }
                int take = (int)Math.Min(StreamFrames - filled, frames - n.Cursor);
                data.Slice((int)(n.Cursor * ch), take * ch).CopyTo(_scratch.AsSpan(filled * ch));
                filled += take;
                n.Cursor += take;
            }
            if (filled < StreamFrames)
            {
                _scratch.AsSpan(filled * ch, (StreamFrames - filled) * ch).Clear();
                if (filled == 0) n.SilentBuffers++;
            }
            fixed (float* s = _scratch) RL.UpdateAudioStream(n.Stream, s, StreamFrames);
        }
    }

    /// <summary>Runs on the audio thread over the stereo float mix; touches nothing but the buffer.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Limit(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        const float room = 1f - LimiterKnee;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = MathF.Abs(x);
            if (a > LimiterKnee) samples[i] = MathF.CopySign(LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room), x);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        if (_limiterAttached) RL.DetachAudioMixedProcessor(&Limit);
        for (int i = 0; i < _native.Length; i++)
        {
            ref var n = ref _native[i];
            StopOutput(ref n);
            if (n.AliasClip != null) RL.UnloadSoundAlias(n.Alias);
            if (n.HasStream) RL.UnloadAudioStream(n.Stream);
            n = default;
        }
        foreach (var s in _decoded.Values) RL.UnloadSound(s);
        _decoded.Clear();
        RL.CloseAudioDevice();
    }
}
