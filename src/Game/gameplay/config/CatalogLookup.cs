namespace Fizzwell.Game;

/// <summary>The lookups the catalogue singletons share.</summary>
static class CatalogLookup
{
    /// <summary>The keys in the order they were first stored; the dictionary is only ever filled, never trimmed, so its own order is that order.</summary>
    public static TKey[] Keys<TKey, TValue>(Dictionary<TKey, TValue> dict) where TKey : notnull
    {
        var keys = new TKey[dict.Count];
        dict.Keys.CopyTo(keys, 0);
        return keys;
    }

    /// <summary>The catalogue is expected complete, so a missing type ends the asking operation.</summary>
    public static TValue Get<TKey, TValue>(Dictionary<TKey, TValue> dict, TKey key, string catalogue) where TKey : notnull
    {
        if (dict.TryGetValue(key, out var value)) return value;
        throw new KeyNotFoundException($"{catalogue} holds no entry for {key}; the catalogue content must cover every type.");
    }
}
