/*
 * Supplies new emitters for SoundEmitterPoolSO, by cloning a template or, when none is set, by
 * building a bare object.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game;

/// <summary>Makes sound emitters as copies of the emitter template.</summary>
public class SoundEmitterFactorySO : FactorySO<SoundEmitter>
{
    public SoundEmitter? template;

    public override SoundEmitter Create()
    {
        if (template == null)
        {
            Log.Error($"{name} has no emitter template; it makes bare emitters.");
            var go = new GameObject("SoundEmitter");
            // The source goes on before the emitter, whose Awake looks for one and would otherwise
            // log an error and add its own.
            go.AddComponent<AudioSource>().playOnAwake = false;
            return go.AddComponent<SoundEmitter>();
        }
        return EngineObject.Instantiate(template);
    }
}
