namespace Fizzwell.Engine;

/// <summary>
/// A data asset: a plain object created once by the asset registry and shared by everything that
/// holds it. <see cref="OnEnable"/> runs when it is created, <see cref="OnDisable"/> when it is unloaded.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }

    /// <summary>Makes an asset as the registry does: named, then enabled.</summary>
    public static T CreateInstance<T>(string? assetName = null) where T : DataAsset, new()
    {
        var a = new T { name = assetName ?? typeof(T).Name };
        a.OnEnable();
        return a;
    }
}
