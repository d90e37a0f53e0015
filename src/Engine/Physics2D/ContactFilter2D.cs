/*
 * Accepts keeps a collider only if neither the trigger test nor the layer test filters it out; the
 * mask setters change this value and return a copy for chaining.
 */
namespace Fizzwell.Engine;

/// <summary>Which colliders a query reports. The default reports every layer but no triggers.</summary>
public struct ContactFilter2D
{
    public bool useTriggers;
    public bool useLayerMask;
    public int layerMask;

    /// <summary>Everything, triggers included.</summary>
    public static ContactFilter2D NoFilter() => new() { useTriggers = true, layerMask = Physics2D.AllLayers };

    public ContactFilter2D SetLayerMask(int mask)
    {
        layerMask = mask;
        useLayerMask = true;
        return this;
    }

    public ContactFilter2D ClearLayerMask()
    {
        useLayerMask = false;
        return this;
    }

    /// <summary>
    /// True means rejected. With layerMask 5, layer 2 gives 5 &amp; 4 = 4 and passes; layer 1 gives
    /// 5 &amp; 2 = 0 and is filtered.
    /// </summary>
    public readonly bool IsFilteringLayerMask(GameObject obj) => useLayerMask && (layerMask & (1 << obj.layer)) == 0;

    public readonly bool IsFilteringTrigger(Collider2D collider) => !useTriggers && collider.isTrigger;

    internal readonly bool Accepts(Collider2D c) => !IsFilteringTrigger(c) && !IsFilteringLayerMask(c.gameObject);
}
