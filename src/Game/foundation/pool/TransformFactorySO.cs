using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Makes a copy of an object template in the active scene and hands out its transform.</summary>
public class TransformFactorySO : FactorySO<Transform>
{
    [SerializeField] internal GameObject? _template;

    public override Transform Create()
    {
        if (_template == null)
        {
            Log.Error($"{name} has no template; it makes empty objects.");
            return new GameObject("Transform").transform;
        }
        return EngineObject.Instantiate(_template).transform;
    }
}
