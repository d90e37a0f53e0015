using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>A factory kept as a data asset, so a pool asset can be given one in the editor.</summary>
public abstract class FactorySO<T> : DataAsset, IFactory<T>
{
    public abstract T Create();
}
