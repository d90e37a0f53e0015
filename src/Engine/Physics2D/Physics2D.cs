using System.Numerics;

namespace Fizzwell.Engine;

public enum SimulationMode2D
{
    /// <summary>One step per fixed update of the frame loop.</summary>
    FixedUpdate = 0,
    /// <summary>No automatic steps: the simulation stands still until <see cref="Physics2D.Simulate"/> is called.</summary>
    Script = 2,
}

/// <summary>
/// Settings and queries of the running 2D physics world. Queries see bodies where the last step (or a
/// <see cref="SyncTransforms"/>) left them, and fill the caller's buffer instead of allocating.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    static PhysicsWorld2D W => PhysicsWorld2D.GetOrCreate();

    /// <summary>Gravity in units per second squared; changing it wakes every sleeping body.</summary>
    public static Vector2 gravity
    {
        get => W.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warning($"Physics2D.gravity: ignored non-finite value {value}.");
                return;
            }
            W.Gravity = value;
        }
    }

    public static SimulationMode2D simulationMode
    {
        get => W.Mode;
        set => W.Mode = value == SimulationMode2D.Script ? SimulationMode2D.Script : SimulationMode2D.FixedUpdate;
    }

    /// <summary>False is the same as <see cref="SimulationMode2D.Script"/>.</summary>
    public static bool autoSimulation
    {
        get => W.Mode == SimulationMode2D.FixedUpdate;
        set => W.Mode = value ? SimulationMode2D.FixedUpdate : SimulationMode2D.Script;
    }

    /// <summary>Whether queries given only a layer mask report triggers.</summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>Whether a ray that starts inside a collider reports it.</summary>
    public static bool queriesStartInColliders { get => W.QueriesStartInColliders; set => W.QueriesStartInColliders = value; }

    /// <summary>Runs one step of <paramref name="step"/> seconds now and delivers its callbacks; false if it did not run.</summary>
    public static bool Simulate(float step) => W.Simulate(step);

    /// <summary>Moves bodies and colliders to their transforms now instead of at the next step.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2)) return;
        W.IgnoreLayerCollision(layer1, layer2, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => ValidLayer(layer1) && ValidLayer(layer2) && !W.LayersCollide(layer1, layer2);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => ValidLayer(layer) ? W.LayerCollisionMask(layer) : 0;

    public static void SetLayerCollisionMask(int layer, int layerMask)
    {
        if (ValidLayer(layer)) W.SetLayerCollisionMask(layer, layerMask);
    }

    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D contactFilter, Collider2D[] results)
        => W.OverlapCircle(point, radius, contactFilter, results);

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = AllLayers)
        => W.OverlapCircle(point, radius, MaskFilter(layerMask), results);

    /// <summary>One collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var one = Single;
        int n = W.OverlapCircle(point, radius, MaskFilter(layerMask), one);
        var c = n > 0 ? one[0] : null;
        one[0] = null!;
        return c;
    }

    public static int OverlapPoint(Vector2 point, ContactFilter2D contactFilter, Collider2D[] results)
        => W.OverlapPoint(point, contactFilter, results);

    /// <summary>One collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var one = Single;
        int n = W.OverlapPoint(point, MaskFilter(layerMask), one);
        var c = n > 0 ? one[0] : null;
        one[0] = null!;
        return c;
    }

    public static int OverlapCollider(Collider2D collider, ContactFilter2D contactFilter, Collider2D[] results)
        => collider == null ? 0 : W.OverlapCollider(collider, contactFilter, results);

    /// <summary>
    /// The nearest collider along the ray. A ray starting inside a collider hits it at distance 0, so a
    /// zero direction asks what lies under the point.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => W.Raycast(origin, direction, distance, MaskFilter(layerMask));

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, ContactFilter2D contactFilter, float distance = float.PositiveInfinity)
        => W.Raycast(origin, direction, distance, contactFilter);

    static ContactFilter2D MaskFilter(int layerMask) => new()
    {
        useTriggers = W.QueriesHitTriggers,
        useLayerMask = layerMask != AllLayers,
        layerMask = layerMask,
    };

    [ThreadStatic] static Collider2D[]? t_single;
    static Collider2D[] Single => t_single ??= new Collider2D[1];

    static bool ValidLayer(int layer)
    {
        if ((uint)layer < 32) return true;
        Log.Warning($"Physics2D: layer {layer} is outside 0..31; ignored.");
        return false;
    }
}
