using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Assets;

/// <summary>
/// Names mapped to templates. A template may be registered as a builder, which runs on the first
/// lookup and is kept, so content only builds the templates that the loaded settings name.
/// </summary>
public sealed class TemplateRegistry : ITemplateRegistry
{
    private readonly Dictionary<string, Func<GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Add(name, () => template);
        _built[name] = template;
    }

    public void Register(string name, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(name, build);
    }

    private void Add(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_builders.TryAdd(name, build))
            throw new InvalidOperationException($"A template named '{name}' is already registered.");
    }

    public bool TryGet(string name, out GameObject template)
    {
        if (_built.TryGetValue(name, out template!)) return true;
        if (!_builders.TryGetValue(name, out var build)) return false;
        template = build() ?? throw new InvalidOperationException($"The builder of template '{name}' returned null.");
        _built[name] = template;
        return true;
    }

    public string? NameOf(GameObject template)
    {
        foreach (var (name, built) in _built)
            if (ReferenceEquals(built, template)) return name;
        return null;
    }
}
