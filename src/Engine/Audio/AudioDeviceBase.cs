namespace Fizzwell.Engine.Audio;

/// <summary>What one voice is doing, as tests and diagnostics read it.</summary>
public readonly record struct AudioVoiceInfo(
    int Handle, AudioClip Clip, bool Playing, bool Paused, bool Loop, double Position, float Gain, float Pitch, float Pan);

/// <summary>
/// Keeps every voice's state and runs its clock on real time, so a device with no sound coming
/// out answers "is it playing" and "where is it" exactly as one with sound does. Backends mirror
/// the state onto real output in <see cref="OnUpdate"/>; the state is the single truth.
/// </summary>
public abstract class AudioDeviceBase : IAudioDevice
{
    protected struct VoiceSlot
    {
        public AudioClip? Clip;
        public int Generation;
        public bool InUse;
        public bool Playing, Paused, Loop;
        /// <summary>The voice reached the end of a clip that does not loop (not stopped by hand).</summary>
        public bool EndedByItself;
        /// <summary>Set by a start or a seek in this frame: the clock starts counting at the next update.</summary>
        public bool JustStarted;
        /// <summary>Rises with every start and seek, so a backend sees that it must (re)start its output.</summary>
        public int StartSerial;
        public double Position;
        public float Gain, Pitch, Pan;
    }

    protected VoiceSlot[] Slots = new VoiceSlot[16];
    protected int SlotCount;
    readonly Stack<int> _free = new();

    public abstract bool IsReady { get; }

    /// <summary>Slowest and fastest rates honoured; reverse playback (negative pitch) is not supported.</summary>
    public const float MinPitch = 0.01f, MaxPitch = 4f;

    public static float PlaybackRate(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;

    public int CreateVoice(AudioClip clip)
    {
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (SlotCount == Slots.Length) Array.Resize(ref Slots, Slots.Length * 2);
            slot = SlotCount++;
        }
        ref var v = ref Slots[slot];
        int generation = (v.Generation + 1) & 0x7FFF;
        if (generation == 0) generation = 1;
        v = new VoiceSlot { Clip = clip, Generation = generation, InUse = true, Gain = 1f, Pitch = 1f };
        OnVoiceCreated(slot);
        return Handle(slot, generation);
    }

    public void DestroyVoice(int voice)
    {
        if (!TrySlot(voice, out int slot)) return;
        OnVoiceDestroyed(slot);
        int generation = Slots[slot].Generation;
        Slots[slot] = new VoiceSlot { Generation = generation };
        _free.Push(slot);
    }

    public void Play(int voice, double startSeconds, bool loop)
    {
        if (!TrySlot(voice, out int slot)) return;
        ref var v = ref Slots[slot];
        v.Playing = true;
        v.Paused = false;
        v.EndedByItself = false;
        v.Loop = loop;
        v.Position = ClampPosition(v.Clip!, startSeconds);
        v.JustStarted = true;
        v.StartSerial++;
        if (v.Clip!.samples == 0 && !loop) End(ref v);
    }

    public void Stop(int voice)
    {
        if (!TrySlot(voice, out int slot)) return;
        ref var v = ref Slots[slot];
        v.Playing = false;
        v.Paused = false;
        v.EndedByItself = false;
        v.Position = 0;
    }

    public void Pause(int voice)
    {
        if (TrySlot(voice, out int slot) && Slots[slot].Playing) Slots[slot].Paused = true;
    }

    public void Resume(int voice)
    {
        if (TrySlot(voice, out int slot)) Slots[slot].Paused = false;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (TrySlot(voice, out int slot)) Slots[slot].Loop = loop;
    }

    public void SetGain(int voice, float gain)
    {
        if (TrySlot(voice, out int slot)) Slots[slot].Gain = float.IsFinite(gain) ? Math.Max(0f, gain) : 0f;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (TrySlot(voice, out int slot)) Slots[slot].Pitch = pitch;
    }

    public void SetPan(int voice, float pan)
    {
        if (TrySlot(voice, out int slot)) Slots[slot].Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
    }

    public void SetPosition(int voice, double seconds)
    {
        if (!TrySlot(voice, out int slot)) return;
        ref var v = ref Slots[slot];
        v.Position = ClampPosition(v.Clip!, seconds);
        if (!v.Playing) return;
        v.JustStarted = true;
        v.StartSerial++;
    }

    public bool IsPlaying(int voice) => TrySlot(voice, out int slot) && Slots[slot].Playing && !Slots[slot].Paused;

    public bool IsPaused(int voice) => TrySlot(voice, out int slot) && Slots[slot].Playing && Slots[slot].Paused;

    public double GetPosition(int voice) => TrySlot(voice, out int slot) ? Slots[slot].Position : 0;

    public void Update(float realDeltaSeconds)
    {
        double dt = Math.Max(0f, realDeltaSeconds);
        for (int i = 0; i < SlotCount; i++)
        {
            ref var v = ref Slots[i];
            if (!v.InUse || !v.Playing || v.Paused) continue;
            if (v.JustStarted) { v.JustStarted = false; continue; }
            double length = v.Clip!.lengthAsDouble;
            v.Position += dt * PlaybackRate(v.Pitch);
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else if (v.Loop) v.Position = 0;
            else End(ref v);
        }
        OnUpdate(realDeltaSeconds);
    }

    /// <summary>Voices that are playing now (paused ones excluded).</summary>
    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < SlotCount; i++) if (Slots[i].InUse && Slots[i].Playing && !Slots[i].Paused) n++;
            return n;
        }
    }

    /// <summary>Fills the caller's list with the voices that are playing or paused.</summary>
    public void GetActiveVoices(List<AudioVoiceInfo> results)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            ref var v = ref Slots[i];
            if (v.InUse && v.Playing) results.Add(Info(i));
        }
    }

    public bool TryGetVoice(int voice, out AudioVoiceInfo info)
    {
        if (!TrySlot(voice, out int slot)) { info = default; return false; }
        info = Info(slot);
        return true;
    }

    AudioVoiceInfo Info(int slot)
    {
        ref var v = ref Slots[slot];
        return new AudioVoiceInfo(Handle(slot, v.Generation), v.Clip!, v.Playing && !v.Paused, v.Paused, v.Loop, v.Position, v.Gain, v.Pitch, v.Pan);
    }

    protected virtual void OnVoiceCreated(int slot) { }
    protected virtual void OnVoiceDestroyed(int slot) { }
    /// <summary>After the clocks moved: bring the real output in line with the voices' state.</summary>
    protected virtual void OnUpdate(float realDeltaSeconds) { }

    static void End(ref VoiceSlot v)
    {
        v.Playing = false;
        v.Paused = false;
        v.EndedByItself = true;
        v.Position = 0;
    }

    static double ClampPosition(AudioClip clip, double seconds)
        => double.IsFinite(seconds) ? Math.Clamp(seconds, 0, clip.lengthAsDouble) : 0;

    static int Handle(int slot, int generation) => (generation << 16) | (slot + 1);

    protected bool TrySlot(int voice, out int slot)
    {
        slot = (voice & 0xFFFF) - 1;
        if (slot < 0 || slot >= SlotCount) return false;
        ref var v = ref Slots[slot];
        return v.InUse && v.Generation == (voice >> 16);
    }
}
