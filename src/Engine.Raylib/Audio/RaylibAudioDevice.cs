using Fizzwell.Engine.Audio;
using Raylib_cs;

namespace Fizzwell.Engine.Raylib.Audio;

/// <summary>Sound output through raylib's audio device.</summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public bool IsReady { get; private set; }

    public RaylibAudioDevice()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("No audio device: the game runs without sound.");
    }

    public void Dispose()
    {
        if (IsReady) Raylib_cs.Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
