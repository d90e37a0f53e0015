namespace Fizzwell.Engine;

/// <summary>
/// Named resources of the running game: object templates and assets registered once at start-up by
/// the content, loaded by name wherever the game asks for them.
/// </summary>
public static class Resources
{
    /// <summary>Makes <paramref name="resource"/> loadable by <paramref name="name"/>; a second one of that name replaces the first.</summary>
    public static void Register(string name, EngineObject resource) => Runtime.Current.NamedResources[name] = resource;

    /// <summary>The resource of that name and type, or null when there is none.</summary>
    public static T? Load<T>(string name) where T : EngineObject
        => Runtime.Current.NamedResources.TryGetValue(name, out var r) && r is T t && t.IsAlive ? t : null;
}
