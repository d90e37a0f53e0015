/*
 * Lays a grid of points over a collider's bounds, sorts them against the shape's outline and puts
 * one pooled drop of the spawner on each chosen point. Update starts this when the collider field
 * changes: Refresh builds a world-space outline and stores the two point arrays, then Fill has the
 * spawner set up its pool and Place pairs points with drops by index. Refresh has to come before
 * Fill, which uses only the stored points.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// Fills a box, circle or polygon collider with liquid at once: a grid of points over the shape's
/// bounds, of which those inside the shape (or, <see cref="Masked"/>, outside it) each get one
/// particle of the spawner, switched on where it stands.
/// </summary>
public class ColliderFiller : Behaviour
{
    const string NoSpawner = "Pourix Spawner is NULL!";

    public Collider2D? collider;
    public Pourix_Spawner? pourix_Spawner;
    public float radius = 1f;
    public int circleDetailPoints = 10;
    public bool autoRefresh;
    /// <summary>
    /// Under Masked this holds the points outside the outline: it is the set to fill, not always
    /// the geometric inside.
    /// </summary>
    public Vector3[]? pointsInside;
    public Vector3[]? pointsOutside;
    public bool Masked;
    internal Collider2D? _lastCollider;
    bool _warnedNoCollider;

    public Vector3[]? PointsInside => pointsInside;
    public Vector3[]? PointsOutside => pointsOutside;
    public int InsidePointsCount => pointsInside?.Length ?? 0;
    public int OutsidePointsCount => pointsOutside?.Length ?? 0;
    public float Radius => pourix_Spawner != null ? pourix_Spawner.ColliderSize * pourix_Spawner.size : radius;

    protected override void Start()
    {
        if (collider == null) WarnNoCollider();
    }

    void WarnNoCollider()
    {
        if (!_warnedNoCollider) Log.Warning($"{name}: ColliderFiller has no collider to fill.");
        _warnedNoCollider = true;
    }

    protected override void Update()
    {
        if (collider == _lastCollider) return;
        Refresh();
        Fill();
    }

    public void Refresh()
    {
        // Noted before any early return, so a missing or unsuitable collider is tried once and not
        // again each frame.
        _lastCollider = collider;
        var c = collider;
        if (c == null || !c.IsAlive)
        {
            WarnNoCollider();
            return;
        }
        float r = Radius;
        var b = c.bounds;
        var s = b.size;
        // The negated test also catches NaN, which r <= 0 would let through; the limit keeps a
        // tiny step from asking for more than 100,000 points along an axis.
        if (!(r > 0f) || !float.IsFinite(r) || s.X / (2f * r) > 100_000f || s.Y / (2f * r) > 100_000f)
        {
            Log.Warning($"{name}: ColliderFiller's grid step {r} does not fit the shape of {s.X} x {s.Y}; no points are laid.");
            return;
        }
        float z = c.transform.position.Z;
        Vector2[]? outline = c switch
        {
            BoxCollider2D box => GetBoxPoints(box),
            CircleCollider2D circle => GetCirclePoints(circle, circleDetailPoints),
            PolygonCollider2D polygon => GetPolygonPoints(polygon),
            _ => null,
        };
        var inside = new List<Vector3>();
        var outside = new List<Vector3>();
        if (outline != null)
        {
            var ctr = b.center;
            // Only whole cells count, and each point is the centre of its cell: a width of 10 with
            // r 0.5 gives 10 points, from 4.5 left of the centre to 4.5 right of it.
            int nx = (int)(s.X / (2f * r)), ny = (int)(s.Y / (2f * r));
            for (int j = 0; j < ny; j++)
            {
                for (int i = 0; i < nx; i++)
                {
                    var p = new Vector3(ctr.X - s.X / 2f + r + 2f * r * i, ctr.Y - s.Y / 2f + r + 2f * r * j, ctr.Z + z - s.Z / 2f);
                    if (IsPointInPolygon(p, outline, Masked)) inside.Add(p);
                    else outside.Add(p);
                }
            }
        }
        pointsInside = inside.ToArray();
        pointsOutside = outside.ToArray();
        if (pourix_Spawner != null) pourix_Spawner.DropsUsed = pointsInside.Length;
    }

    public void Fill()
    {
        var s = pourix_Spawner;
        if (s == null) { Log.Error(NoSpawner); return; }
        s.SetupParticles(false);
        Place(s);
    }

    public void Clear()
    {
        var s = pourix_Spawner;
        if (s == null) { Log.Error(NoSpawner); return; }
        Place(s);
        s.Restore();
    }

    void Place(Pourix_Spawner s)
    {
        var points = pointsInside ?? Array.Empty<Vector3>();
        var pool = s.WaterDropsObjects ?? Array.Empty<MetaballParticleClass>();
        for (int i = 0; i < points.Length; i++)
        {
            // Point i takes drop i. With 120 points and 100 drops the first 100 points are served,
            // then the warning ends the loop; a dead drop leaves its point empty.
            if (i >= pool.Length)
            {
                Log.Warning($"Points in the shape exceed the number of drops. You should increment to {points.Length} drops in the spawner");
                return;
            }
            var p = pool[i];
            if (!p.Alive()) continue;
            p.transform.position = points[i];
            p.Active = true;
        }
    }

    public static Vector2[] GetBoxPoints(BoxCollider2D box)
    {
        var h = box.size * 0.5f;
        var t = box.transform;
        return new[]
        {
            World(t, -h.X, h.Y), World(t, h.X, h.Y), World(t, h.X, -h.Y), World(t, -h.X, -h.Y),
        };
    }

    public static Vector2[] GetCirclePoints(CircleCollider2D circle, int count)
    {
        // The outline is a polygon inscribed in the circle, so few points cut its edge: 4 give a
        // square, and fewer than 3 enclose nothing.
        count = Math.Max(0, count);
        var t = circle.transform;
        float r = circle.radius;
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = 2f * MathF.PI * i / count;
            points[i] = World(t, MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return points;
    }

    public static Vector2[] GetPolygonPoints(PolygonCollider2D polygon)
    {
        var local = polygon.points;
        var t = polygon.transform;
        var points = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) points[i] = World(t, local[i].X, local[i].Y);
        return points;
    }

    static Vector2 World(Transform t, float x, float y)
    {
        var w = t.TransformPoint(new Vector3(x, y, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Even-odd crossing test; <paramref name="masked"/> turns it inside out.</summary>
    public static bool IsPointInPolygon(Vector3 point, Vector2[] polygon, bool masked)
    {
        // Each edge crossed to the right of the point flips the result. For a square from 0 to 2
        // and the point (1, 1) only the edge at x = 2 flips it, giving true, or false when masked.
        bool result = masked;
        int n = polygon.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var vi = polygon[i];
            var vj = polygon[j];
            // An edge counts when just one of its ends lies above the point, so a corner the
            // outline passes through is counted once, and a level edge never reaches the division,
            // where it would divide by zero.
            if ((point.Y < vj.Y) != (point.Y < vi.Y) && point.X - vi.X < (vj.X - vi.X) * (point.Y - vi.Y) / (vj.Y - vi.Y))
                result = !result;
        }
        return result;
    }
}
