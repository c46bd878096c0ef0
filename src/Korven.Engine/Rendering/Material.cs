namespace KORVEN.Engine.Rendering;

/// <summary>
/// A shader name with a main colour and named colour / float properties. Shaders the window knows:
/// "Toon" (lit, main colour), "Island" (_BaseColor, _SColor), "Planes" (_Dissolve 0 hidden .. 1 shown, _Color),
/// "Sprite", "Particles", "Unlit".
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();

    public Material(string shader = "Toon", string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    public string Name { get; set; }
    public string Shader { get; set; }

    /// <summary>Draw order: lower first; 2000 opaque, 3000 transparent.</summary>
    public int RenderQueue { get; set; } = 2000;

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>Bumped on every change, so batches can be rebuilt only when needed.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }

    public Material Copy(string? name = null)
    {
        var m = new Material(Shader, name ?? Name + " (copy)") { RenderQueue = RenderQueue };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }

    public void CopyPropertiesFrom(Material other)
    {
        Shader = other.Shader;
        RenderQueue = other.RenderQueue;
        _colors.Clear();
        _floats.Clear();
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        Version++;
    }

    public override string ToString() => $"Material '{Name}' ({Shader})";
}
