using System.Numerics;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Rendering;

/// <summary>
/// A shader with named parameters (floats, colours, vectors, float and vector arrays, textures).
/// Values are kept here and sent to the program each time something draws with it, so several
/// materials may share one program. Setting an array of the same length again reuses its storage.
/// </summary>
public sealed class Material
{
    enum Kind { Float, Vector, FloatArray, VectorArray, Texture }

    sealed class Property(string name, Kind kind)
    {
        public readonly string Name = name;
        public Kind Kind = kind;
        public float Float;
        public Vector4 Vector;
        public float[] Array = System.Array.Empty<float>();
        public Texture2D? Texture;
        public int Location = -1;
        public int LocationShader;
    }

    readonly List<Property> _properties = new();
    readonly Dictionary<string, Property> _byName = new(StringComparer.Ordinal);

    public string name { get; set; }
    public Shader? shader { get; set; }
    /// <summary>How whatever draws with this material is blended into its target.</summary>
    public BlendMode blendMode = BlendMode.Alpha;
    /// <summary>Times the main texture is laid down when the shader is missing (soft images gain body).</summary>
    public int plainPasses = 1;

    public Material(Shader? shader, string name = "")
    {
        this.shader = shader;
        this.name = name;
    }

    /// <summary>A copy with its own parameter values.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        blendMode = source.blendMode;
        plainPasses = source.plainPasses;
        foreach (var p in source._properties)
        {
            var q = Get(p.Name, p.Kind);
            q.Float = p.Float;
            q.Vector = p.Vector;
            q.Array = (float[])p.Array.Clone();
            q.Texture = p.Texture;
        }
    }

    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public bool HasProperty(string propertyName) => _byName.ContainsKey(propertyName);

    public void SetFloat(string propertyName, float value) => Get(propertyName, Kind.Float).Float = value;
    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);
    public void SetColor(string propertyName, Color value) => Get(propertyName, Kind.Vector).Vector = new Vector4(value.r, value.g, value.b, value.a);
    public void SetVector(string propertyName, Vector4 value) => Get(propertyName, Kind.Vector).Vector = value;
    public void SetTexture(string propertyName, Texture2D? value) => Get(propertyName, Kind.Texture).Texture = value;

    public void SetFloatArray(string propertyName, ReadOnlySpan<float> values)
    {
        var p = Get(propertyName, Kind.FloatArray);
        if (p.Array.Length != values.Length) p.Array = new float[values.Length];
        values.CopyTo(p.Array);
    }

    public void SetVectorArray(string propertyName, ReadOnlySpan<Vector4> values)
    {
        var p = Get(propertyName, Kind.VectorArray);
        if (p.Array.Length != values.Length * 4) p.Array = new float[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
        {
            var v = values[i];
            p.Array[i * 4] = v.X; p.Array[i * 4 + 1] = v.Y; p.Array[i * 4 + 2] = v.Z; p.Array[i * 4 + 3] = v.W;
        }
    }

    public void SetColorArray(string propertyName, ReadOnlySpan<Color> values)
    {
        var p = Get(propertyName, Kind.VectorArray);
        if (p.Array.Length != values.Length * 4) p.Array = new float[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
        {
            var c = values[i];
            p.Array[i * 4] = c.r; p.Array[i * 4 + 1] = c.g; p.Array[i * 4 + 2] = c.b; p.Array[i * 4 + 3] = c.a;
        }
    }

    public float GetFloat(string propertyName) => Find(propertyName, Kind.Float)?.Float ?? 0f;
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public Color GetColor(string propertyName)
    {
        var v = Find(propertyName, Kind.Vector)?.Vector ?? Vector4.Zero;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Vector4 GetVector(string propertyName) => Find(propertyName, Kind.Vector)?.Vector ?? Vector4.Zero;
    public Texture2D? GetTexture(string propertyName) => Find(propertyName, Kind.Texture)?.Texture;

    /// <summary>A copy of a float array, or null when none was set.</summary>
    public float[]? GetFloatArray(string propertyName) => Find(propertyName, Kind.FloatArray)?.Array.Clone() as float[];

    /// <summary>A copy of a colour or vector array as colours, or null when none was set.</summary>
    public Color[]? GetColorArray(string propertyName)
    {
        var p = Find(propertyName, Kind.VectorArray);
        if (p == null) return null;
        var result = new Color[p.Array.Length / 4];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Color(p.Array[i * 4], p.Array[i * 4 + 1], p.Array[i * 4 + 2], p.Array[i * 4 + 3]);
        return result;
    }

    public Vector4[]? GetVectorArray(string propertyName)
    {
        var p = Find(propertyName, Kind.VectorArray);
        if (p == null) return null;
        var result = new Vector4[p.Array.Length / 4];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Vector4(p.Array[i * 4], p.Array[i * 4 + 1], p.Array[i * 4 + 2], p.Array[i * 4 + 3]);
        return result;
    }

    /// <summary>Sends every parameter to the shader, which must be the one in use (between BeginShader and EndShader).</summary>
    public void Apply(IRenderer renderer)
    {
        var sh = shader;
        if (sh == null || !sh.isSupported) return;
        int h = sh.Handle;
        Span<float> four = stackalloc float[4];
        for (int i = 0; i < _properties.Count; i++)
        {
            var p = _properties[i];
            if (p.LocationShader != h)
            {
                p.Location = renderer.GetShaderLocation(h, p.Name);
                p.LocationShader = h;
            }
            if (p.Location < 0) continue;
            switch (p.Kind)
            {
                case Kind.Float:
                    renderer.SetShaderFloat(h, p.Location, p.Float);
                    break;
                case Kind.Vector:
                    four[0] = p.Vector.X; four[1] = p.Vector.Y; four[2] = p.Vector.Z; four[3] = p.Vector.W;
                    renderer.SetShaderFloats(h, p.Location, four, 4);
                    break;
                case Kind.FloatArray:
                    if (p.Array.Length > 0) renderer.SetShaderFloats(h, p.Location, p.Array, 1);
                    break;
                case Kind.VectorArray:
                    if (p.Array.Length > 0) renderer.SetShaderFloats(h, p.Location, p.Array, 4);
                    break;
                case Kind.Texture:
                    if (p.Texture != null && p.Texture.Handle != 0) renderer.SetShaderTexture(h, p.Location, p.Texture.Handle);
                    break;
            }
        }
    }

    Property? Find(string propertyName, Kind kind)
        => _byName.TryGetValue(propertyName, out var p) && p.Kind == kind ? p : null;

    Property Get(string propertyName, Kind kind)
    {
        if (_byName.TryGetValue(propertyName, out var p))
        {
            // A name keeps one kind; setting another kind replaces it, as a shader has one type per uniform.
            if (p.Kind != kind) { p.Kind = kind; p.Array = System.Array.Empty<float>(); p.Texture = null; }
            return p;
        }
        p = new Property(propertyName, kind);
        _properties.Add(p);
        _byName[propertyName] = p;
        return p;
    }

    public override string ToString() => $"{name} ({shader?.name ?? "no shader"})";
}
