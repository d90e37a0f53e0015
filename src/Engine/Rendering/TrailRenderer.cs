using System.Numerics;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: points laid down as it moves, dropped after <see cref="time"/>
/// seconds, drawn as a strip narrowing from <see cref="startWidth"/> at the object to
/// <see cref="endWidth"/> at the tail. Points live in a fixed ring, so a trail allocates nothing once made.
/// The texture's u runs along the trail (1 at the object), v across it.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 5f;
    public float startWidth = 1f;
    public float endWidth = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    public Texture2D? texture;
    /// <summary>Ring size: older points give way when it is full.</summary>
    public int maxPoints = 16;

    Vector2[] _points = Array.Empty<Vector2>();
    double[] _times = Array.Empty<double>();
    int _head, _count;
    Vertex2D[] _buffer = Array.Empty<Vertex2D>();

    public int positionCount => _count;

    /// <summary>Forgets every point, so the next one starts a new trail.</summary>
    public void Clear() { _count = 0; _head = 0; }

    protected internal override void Awake() => EnsureStorage();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    void EnsureStorage()
    {
        int cap = Math.Max(2, maxPoints);
        if (_points.Length == cap) return;
        _points = new Vector2[cap];
        _times = new double[cap];
        _buffer = new Vertex2D[(cap) * 6];
        Clear();
    }

    protected internal override void LateUpdate()
    {
        if (_points.Length == 0) EnsureStorage();
        double now = Runtime.Current.Time.time;
        // Drop points older than the trail's length from the tail.
        while (_count > 0 && now - _times[Index(0)] > time) _count--;
        if (!emitting) return;
        var p = transform.position;
        var here = new Vector2(p.X, p.Y);
        if (_count > 0 && Vector2.DistanceSquared(_points[_head], here) < minVertexDistance * minVertexDistance) return;
        if (_count == _points.Length) _count--; // the oldest gives way
        _head = (_head + 1) % _points.Length;
        _count++;
        _points[_head] = here;
        _times[_head] = now;
    }

    // Logical index 0 is the oldest point; the ring's newest point sits at _head.
    int Index(int i) => (_head - (_count - 1) + i + _points.Length * 2) % _points.Length;

    public override void Draw(Camera camera, IRenderer r)
    {
        if (_count < 1 || time <= 0f) return;
        var p = transform.position;
        var head = new Vector2(p.X, p.Y);
        double now = Runtime.Current.Time.time;
        int n = _count + 1; // the stored points, then the object itself
        if (_buffer.Length < (n - 1) * 6) _buffer = new Vertex2D[(n - 1) * 6];
        int k = 0;
        Vector2 prev = At(0, head);
        float prevAge = Age(0, now);
        for (int i = 1; i < n; i++)
        {
            var cur = At(i, head);
            float curAge = i == n - 1 ? 0f : Age(i, now);
            var d = cur - prev;
            float len = d.Length();
            if (len < 1e-5f) { prevAge = curAge; continue; }
            var nrm = new Vector2(-d.Y, d.X) / len;
            float w0 = Width(prevAge) * 0.5f, w1 = Width(curAge) * 0.5f;
            var c0 = Colour(prevAge);
            var c1 = Colour(curAge);
            float u0 = 1f - prevAge / time, u1 = 1f - curAge / time;
            var a0 = camera.WorldToPixel(new Vector3(prev + nrm * w0, 0));
            var b0 = camera.WorldToPixel(new Vector3(prev - nrm * w0, 0));
            var a1 = camera.WorldToPixel(new Vector3(cur + nrm * w1, 0));
            var b1 = camera.WorldToPixel(new Vector3(cur - nrm * w1, 0));
            _buffer[k++] = new Vertex2D(a0, new Vector2(u0, 0), c0);
            _buffer[k++] = new Vertex2D(b0, new Vector2(u0, 1), c0);
            _buffer[k++] = new Vertex2D(b1, new Vector2(u1, 1), c1);
            _buffer[k++] = new Vertex2D(b1, new Vector2(u1, 1), c1);
            _buffer[k++] = new Vertex2D(a1, new Vector2(u1, 0), c1);
            _buffer[k++] = new Vertex2D(a0, new Vector2(u0, 0), c0);
            prev = cur;
            prevAge = curAge;
        }
        if (k > 0) r.DrawTriangles(texture?.Handle ?? 0, new ReadOnlySpan<Vertex2D>(_buffer, 0, k));
    }

    Vector2 At(int i, Vector2 head) => i < _count ? _points[Index(i)] : head;
    float Age(int i, double now) => (float)Math.Clamp(now - _times[Index(i)], 0, time);
    float Width(float age) => startWidth + (endWidth - startWidth) * (age / time);
    Color Colour(float age) => Color.LerpUnclamped(startColor, endColor, age / time);
}
