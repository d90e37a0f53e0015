/*
 * Holds mesh data in growable arrays, each paired with a count of the entries in use. An array may
 * be longer than its count, so reads go through the spans, which stop at the count. Set vertices
 * before triangles, because indices are checked against the vertex count of that moment. Setting
 * vertices leaves bounds untouched until RecalculateBounds runs.
 */
using System.Numerics;

namespace Fizzwell.Engine.Rendering;

/// <summary>
/// Vertices (with optional uv and colours) and triangles in an object's local space. The Set
/// methods reuse the storage when the size stays the same, so a mesh rebuilt every frame allocates nothing.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    int[] _triangles = Array.Empty<int>();
    int _vertexCount, _uvCount, _colorCount, _indexCount;

    public string name { get; set; } = "";
    public Bounds bounds { get; set; }

    public int vertexCount => _vertexCount;
    public int indexCount => _indexCount;
    /// <summary>
    /// A view of the live storage, not a copy: a later set can overwrite what it shows or move the
    /// mesh to another array.
    /// </summary>
    public ReadOnlySpan<Vector3> Vertices => new(_vertices, 0, _vertexCount);
    public ReadOnlySpan<Vector2> UVs => new(_uv, 0, _uvCount);
    public ReadOnlySpan<Color> Colors => new(_colors, 0, _colorCount);
    public ReadOnlySpan<int> Triangles => new(_triangles, 0, _indexCount);

    /// <summary>A copy of the vertices; assigning copies them in.</summary>
    public Vector3[] vertices { get => Vertices.ToArray(); set => SetVertices(value); }
    public Vector2[] uv { get => UVs.ToArray(); set => SetUVs(value); }
    public Color[] colors { get => Colors.ToArray(); set => SetColors(value); }
    public int[] triangles { get => Triangles.ToArray(); set => SetTriangles(value); }

    public void SetVertices(ReadOnlySpan<Vector3> values) => Copy(values, ref _vertices, ref _vertexCount);
    public void SetUVs(ReadOnlySpan<Vector2> values) => Copy(values, ref _uv, ref _uvCount);
    public void SetColors(ReadOnlySpan<Color> values) => Copy(values, ref _colors, ref _colorCount);

    public void SetTriangles(ReadOnlySpan<int> values)
    {
        // All indices are checked before anything is copied, so one bad index leaves the previous
        // triangles whole.
        for (int i = 0; i < values.Length; i++)
        {
            // The unsigned cast rejects negatives in the same comparison, as -1 becomes
            // 4294967295; with 4 vertices only 0 to 3 pass.
            if ((uint)values[i] >= (uint)_vertexCount)
            {
                Log.Error($"Mesh {name}: triangle index {values[i]} is outside its {_vertexCount} vertices; triangles not set.");
                return;
            }
        }
        Copy(values, ref _triangles, ref _indexCount);
    }

    /// <summary>Empties the mesh, keeping its storage.</summary>
    public void Clear()
    {
        _vertexCount = _uvCount = _colorCount = _indexCount = 0;
        bounds = default;
    }

    public void RecalculateBounds()
    {
        if (_vertexCount == 0) { bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        // Passes the midpoint and full extent: corners (0,0,0) and (4,2,0) give (2,1,0) and
        // (4,2,0).
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// Storage grows but never shrinks: after 100 values, setting 60 keeps the 100-long array with
    /// count 60, and setting 120 allocates anew. Old contents need no saving, since the new values
    /// replace them.
    /// </summary>
    static void Copy<T>(ReadOnlySpan<T> values, ref T[] store, ref int count)
    {
        if (store.Length < values.Length) store = new T[values.Length];
        values.CopyTo(store);
        count = values.Length;
    }
}
