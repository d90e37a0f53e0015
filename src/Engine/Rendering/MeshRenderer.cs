using System.Numerics;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> through its material: the material's
/// "_MainTex" is the drawn texture, its shader and parameters are applied around the draw. Without a
/// working shader the texture is drawn plainly, so something still shows.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Material? sharedMaterial;
    /// <summary>Vertex colour used where the mesh has none.</summary>
    public Color color = Color.white;

    MeshFilter? _filter;
    Vertex2D[] _buffer = Array.Empty<Vertex2D>();
    Vector2[] _pixels = Array.Empty<Vector2>();

    public Material? material { get => sharedMaterial; set => sharedMaterial = value; }

    public override void Draw(Camera camera, IRenderer r)
    {
        if (_filter == null || !_filter.IsAlive) _filter = GetComponent<MeshFilter>();
        var mesh = _filter?.mesh;
        if (mesh == null || mesh.indexCount < 3) return;
        var verts = mesh.Vertices;
        var uvs = mesh.UVs;
        var cols = mesh.Colors;
        var tris = mesh.Triangles;
        if (_pixels.Length < verts.Length) _pixels = new Vector2[verts.Length];
        var t = transform;
        for (int i = 0; i < verts.Length; i++) _pixels[i] = camera.WorldToPixel(t.TransformPoint(verts[i]));
        int n = tris.Length - tris.Length % 3;
        if (_buffer.Length < n) _buffer = new Vertex2D[n];
        for (int i = 0; i < n; i++)
        {
            int v = tris[i];
            _buffer[i] = new Vertex2D(_pixels[v], v < uvs.Length ? uvs[v] : Vector2.Zero, v < cols.Length ? cols[v] * color : color);
        }
        var span = new ReadOnlySpan<Vertex2D>(_buffer, 0, n);
        var mat = sharedMaterial;
        int tex = mat?.mainTexture?.Handle ?? 0;
        var blend = mat?.blendMode ?? BlendMode.Alpha;
        if (blend != BlendMode.Alpha) r.BeginBlend(blend);
        var sh = mat?.shader;
        if (sh != null && sh.isSupported)
        {
            r.BeginShader(sh.Handle);
            mat!.Apply(r);
            r.DrawTriangles(tex, span);
            r.EndShader();
        }
        else
        {
            int passes = Math.Max(1, mat?.plainPasses ?? 1);
            for (int p = 0; p < passes; p++) r.DrawTriangles(tex, span);
        }
        if (blend != BlendMode.Alpha) r.EndBlend();
    }
}
