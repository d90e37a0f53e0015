using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// A minimal particle emitter for the pool testers: it emits for its duration (or for ever when
/// looping), its particles age and die, and it reports whether anything is left alive. It draws nothing.
/// </summary>
public class ParticleSystem : Behaviour
{
    public sealed class MainModule
    {
        public float duration = 1f;
        public bool loop = true;
        public float startLifetime = 0.5f;
        public int maxParticles = 100;
    }

    public MainModule main = new();
    public float rateOverTime = 20f;

    float[] _ages = [];
    int _count;
    float _elapsed;
    float _toEmit;
    bool _playing;
    bool _emitting;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;

    public void Play(bool withChildren = true)
    {
        if (_ages.Length != Math.Max(0, main.maxParticles)) { _ages = new float[Math.Max(0, main.maxParticles)]; _count = 0; }
        _playing = true;
        _emitting = true;
        _elapsed = 0;
        _toEmit = 0;
        if (withChildren) ForChildren(static p => p.Play(true));
    }

    /// <summary>Stops emitting; the particles already out live their lifetime.</summary>
    public void Stop(bool withChildren = true)
    {
        _emitting = false;
        if (withChildren) ForChildren(static p => p.Stop(true));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(true));
    }

    /// <summary>True while it emits or has a live particle (its children's too, when asked); named apart from the engine's IsAlive, which means "not destroyed".</summary>
    public bool IsParticleAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren) return false;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject.GetComponent<ParticleSystem>();
            if (child != null && child.IsParticleAlive(true)) return true;
        }
        return false;
    }

    protected override void Update()
    {
        if (!_playing) return;
        float dt = Time.deltaTime;
        float life = main.startLifetime;
        for (int i = 0; i < _count;)
        {
            _ages[i] += dt;
            if (_ages[i] >= life) _ages[i] = _ages[--_count];
            else i++;
        }
        if (_emitting)
        {
            _elapsed += dt;
            if (!main.loop && _elapsed >= main.duration) _emitting = false;
            else
            {
                _toEmit += rateOverTime * dt;
                while (_toEmit >= 1f && _count < _ages.Length) { _ages[_count++] = 0f; _toEmit -= 1f; }
                if (_count == _ages.Length) _toEmit = 0;
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    void ForChildren(Action<ParticleSystem> action)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject.GetComponent<ParticleSystem>();
            if (child != null) action(child);
        }
    }
}
