using System.Diagnostics;
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// Lets the poured drops flow level like a liquid instead of standing in a heap as hard discs do.
/// Before every physics step the drops at rest are sorted into columns across the gravity, each
/// column's height is its highest drop, and the drops near the top of a column are pushed toward
/// the lower neighbouring columns in proportion to the slope between them, as a liquid's pressure
/// pushes a raised surface down and out. A dome above a rim thus runs over it, and a mound under a
/// stream spreads while it is still the surface. Only the top layers are pushed, so a colour
/// already covered keeps the layer it lies in. Drops in flight (young, or fast) are left to the
/// physics and count toward no column. Drops of every live spawner take part, in spawner and pool
/// order, so a run of fixed steps gives the same liquid every time; nothing is allocated per step
/// once the buffers have grown to the number of drops.
/// </summary>
public class LiquidRelaxation : Behaviour
{
    /// <summary>Width of a column across the gravity, in world units (about a drop).</summary>
    public float columnWidth = 0.165f;
    /// <summary>How deep below its column's top a drop still feels the push, in world units.</summary>
    public float surfaceDepth = 0.35f;
    /// <summary>Sideways acceleration per unit of slope, as a share of the gravity.</summary>
    public float gain = 4f;
    /// <summary>Slopes below this are level enough: no push, so a settled liquid can fall asleep.</summary>
    public float deadSlope = 0.03f;
    /// <summary>The steepest slope that counts; a wall of drops pushes no harder than this.</summary>
    public float maxSlope = 1.5f;
    /// <summary>Drops faster than this are in flight (a stream, a splash).</summary>
    public float flightSpeed = 2.2f;
    /// <summary>Drops poured less than this many seconds ago are still in the stream.</summary>
    public float flightTime = 0.6f;

    /// <summary>Share of its speed a drop in flight loses per step within <see cref="landingHeight"/> of the liquid's surface, so a stream lands on the liquid instead of digging into it.</summary>
    public float landingBrake = 0.4f;
    public float landingHeight = 0.2f;

    /// <summary>Share of <see cref="gain"/> with which each colour also levels its own top, as the layers of a drink lie flat on each other.</summary>
    public float layerGain = 2f;

    const int MaxColumns = 512;
    const int MaxLayers = 16;
    const int MinDepthForOverflow = 3;
    const int SmoothColumns = 2;

    Rigidbody2D[] _bodies = new Rigidbody2D[512];
    float[] _across = new float[512];
    float[] _up = new float[512];
    int[] _column = new int[512];
    Rigidbody2D[] _flying = new Rigidbody2D[512];
    int _flyingCount;
    int[] _layer = new int[512];
    readonly float[] _height = new float[MaxColumns];
    readonly int[] _columnCount = new int[MaxColumns];
    readonly float[] _smooth = new float[MaxColumns];
    readonly float[] _layerSmooth = new float[MaxLayers * MaxColumns];
    // Each layer's own top per column: the drops of one spawner are one layer of the drink.
    readonly float[] _layerHeight = new float[MaxLayers * MaxColumns];
    int _count, _layers;

    /// <summary>When the last pass began (a stopwatch timestamp) and how long it took, in milliseconds; the liquid bench reports it.</summary>
    public long LastPassStart { get; private set; }
    public double LastPassMs { get; private set; }

    protected override void FixedUpdate()
    {
        long start = Stopwatch.GetTimestamp();
        Pass();
        LastPassStart = start;
        LastPassMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void Pass()
    {
        // Held still while a script moves the glass, as the physics is.
        if (Physics2D.simulationMode != SimulationMode2D.FixedUpdate) return;
        var g = Physics2D.gravity;
        float gl = g.Length();
        float w = columnWidth;
        if (gl < 1e-4f || w <= 0f) return;
        var up = -g / gl;
        var across = new Vector2(up.Y, -up.X);
        float minAcross = Gather(up, across);
        if (_count < 2)
        {
            Array.Clear(_flying, 0, _flyingCount);
            return;
        }
        int columns = Columns(minAcross, w);
        Push(across, gl * gain * Time.fixedDeltaTime, columns);
        Land(up, across, minAcross, columns);
        Array.Clear(_bodies, 0, _count);
        Array.Clear(_flying, 0, _flyingCount);
    }

    /// <summary>Every drop at rest with a body in the world, in spawner and pool order; returns the least across coordinate.</summary>
    float Gather(Vector2 up, Vector2 across)
    {
        _count = 0;
        _flyingCount = 0;
        float now = Time.time, min = float.PositiveInfinity;
        float fast = flightSpeed * flightSpeed;
        var spawners = Pourix_Spawner.Live;
        for (int s = 0; s < spawners.Count; s++)
        {
            if (!spawners[s].IsAlive) continue;
            var pool = spawners[s].WaterDropsObjects;
            if (pool == null) continue;
            for (int i = 0; i < pool.Length; i++)
            {
                var p = pool[i];
                if (p == null || !p._active || !p.IsAlive) continue;
                var rb = p.Body;
                if (rb == null || !rb.simulated || !rb.isActiveAndEnabled) continue;
                if (now - p.wakeUpTime < flightTime || rb.linearVelocity.LengthSquared() > fast)
                {
                    if (_flyingCount == _flying.Length) Array.Resize(ref _flying, _flying.Length * 2);
                    _flying[_flyingCount++] = rb;
                    continue;
                }
                if (_count == _bodies.Length) Grow();
                var at = rb.position;
                _bodies[_count] = rb;
                _layer[_count] = Math.Min(s, MaxLayers - 1);
                _across[_count] = Vector2.Dot(at, across);
                _up[_count] = Vector2.Dot(at, up);
                min = MathF.Min(min, _across[_count]);
                _count++;
            }
        }
        return min;
    }

    void Grow()
    {
        int n = _bodies.Length * 2;
        Array.Resize(ref _bodies, n);
        Array.Resize(ref _across, n);
        Array.Resize(ref _up, n);
        Array.Resize(ref _column, n);
        Array.Resize(ref _layer, n);
    }

    /// <summary>Each drop's column and each column's top; returns the number of columns.</summary>
    int Columns(float minAcross, float w)
    {
        int columns = 0;
        for (int i = 0; i < _count; i++)
        {
            int c = Math.Min(MaxColumns - 1, (int)((_across[i] - minAcross) / w));
            _column[i] = c;
            columns = Math.Max(columns, c + 1);
        }
        Array.Fill(_height, float.NegativeInfinity, 0, columns);
        Array.Clear(_columnCount, 0, columns);
        _layers = 0;
        for (int i = 0; i < _count; i++) _layers = Math.Max(_layers, _layer[i] + 1);
        Array.Fill(_layerHeight, float.NegativeInfinity, 0, _layers * MaxColumns);
        for (int i = 0; i < _count; i++)
        {
            int c = _column[i];
            if (_up[i] > _height[c]) _height[c] = _up[i];
            _columnCount[c]++;
            int lc = _layer[i] * MaxColumns + c;
            if (_up[i] > _layerHeight[lc]) _layerHeight[lc] = _up[i];
        }
        return columns;
    }

    void Push(Vector2 across, float speedPerSlope, int columns)
    {
        float w = columnWidth;
        Smooth(_height, 0, _smooth, 0, columns);
        for (int l = 0; l < _layers; l++) Smooth(_layerHeight, l * MaxColumns, _layerSmooth, l * MaxColumns, columns);
        for (int i = 0; i < _count; i++)
        {
            int c = _column[i];
            var rb = _bodies[i];
            float slope = 0f;
            float top = _height[c];
            if (top - _up[i] <= surfaceDepth)
            {
                bool hasLeft = Filled(_height, 0, c - 1, columns), hasRight = Filled(_height, 0, c + 1, columns);
                // Open space beside the edge of a body of liquid is a fall, so a dome above a rim
                // runs over it; a lone drop, a lone stack or a film a drop deep is left to the physics.
                bool deep = _columnCount[c] >= MinDepthForOverflow;
                float openRight = !hasRight && hasLeft && deep ? Open(rb, across, w) : 0f;
                float openLeft = !hasLeft && hasRight && deep ? Open(rb, -across, w) : 0f;
                // The liquid's slope, from the smoothed tops, and a drop-sized bump's own fall
                // toward its lower neighbour, from the raw ones: both run downhill.
                float here = _smooth[c];
                float right = hasRight ? _smooth[c + 1] : here - openRight * w;
                float left = hasLeft ? _smooth[c - 1] : here - openLeft * w;
                slope = Math.Clamp((left - right) / (2f * w), -maxSlope, maxSlope);
                float fallRight = hasRight ? Fall(c + 1, top) : openRight;
                float fallLeft = hasLeft ? Fall(c - 1, top) : openLeft;
                // A drop on a peak goes down the steeper side (the right on a tie) rather than
                // balancing on top.
                slope += (fallRight >= fallLeft ? fallRight : -fallLeft) * 0.5f;
            }
            // A covered colour levels its own top under the colours above it.
            int row = _layer[i] * MaxColumns;
            float own = _layerHeight[row + c];
            if (own < top && own - _up[i] <= surfaceDepth)
            {
                float here = _layerSmooth[row + c];
                float right = Filled(_layerHeight, row, c + 1, columns) ? _layerSmooth[row + c + 1] : here;
                float left = Filled(_layerHeight, row, c - 1, columns) ? _layerSmooth[row + c - 1] : here;
                slope += layerGain * Math.Clamp((left - right) / (2f * w), -maxSlope, maxSlope);
            }
            if (MathF.Abs(slope) < deadSlope) continue;
            rb.linearVelocity += across * (slope * speedPerSlope);
        }
    }

    /// <summary>
    /// Column tops averaged with their filled neighbours within <see cref="SmoothColumns"/>, so the
    /// slope is the liquid's and not that of the drop-sized bumps it is made of.
    /// </summary>
    static void Smooth(float[] src, int from, float[] dst, int to, int columns)
    {
        for (int c = 0; c < columns; c++)
        {
            float sum = 0f;
            int n = 0;
            if (!float.IsNegativeInfinity(src[from + c]))
                for (int k = Math.Max(0, c - SmoothColumns), end = Math.Min(columns - 1, c + SmoothColumns); k <= end; k++)
                {
                    float h = src[from + k];
                    if (float.IsNegativeInfinity(h)) continue;
                    sum += h;
                    n++;
                }
            dst[to + c] = n > 0 ? sum / n : float.NegativeInfinity;
        }
    }

    /// <summary>How far the surface falls from <paramref name="top"/> to column <paramref name="c"/>, per unit across (0 where it rises).</summary>
    float Fall(int c, float top) => Math.Clamp((top - _height[c]) / columnWidth, 0f, maxSlope);

    static bool Filled(float[] heights, int row, int c, int columns) => c >= 0 && c < columns && !float.IsNegativeInfinity(heights[row + c]);

    /// <summary>The steepest fall where nothing solid lies within a column of the drop that way (open space), none at a wall.</summary>
    float Open(Rigidbody2D rb, Vector2 toward, float w)
    {
        var filter = new ContactFilter2D().SetLayerMask(~(1 << rb.gameObject.layer));
        return Physics2D.Raycast(rb.position, toward, filter, w).collider == null ? maxSlope : 0f;
    }

    /// <summary>Drops in flight just above the surface of their column lose some of their speed to the liquid.</summary>
    void Land(Vector2 up, Vector2 across, float minAcross, int columns)
    {
        float keep = 1f - Math.Clamp(landingBrake, 0f, 1f);
        for (int i = 0; i < _flyingCount; i++)
        {
            var rb = _flying[i];
            var at = rb.position;
            int c = (int)MathF.Floor((Vector2.Dot(at, across) - minAcross) / columnWidth);
            if (c < 0 || c >= columns || float.IsNegativeInfinity(_height[c])) continue;
            float above = Vector2.Dot(at, up) - _height[c];
            if (above < -surfaceDepth || above > landingHeight) continue;
            rb.linearVelocity *= keep;
        }
    }
}
