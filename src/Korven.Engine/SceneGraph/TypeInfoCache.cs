using System.Reflection;
using KORVEN.Engine.Injection;

namespace KORVEN.Engine.SceneGraph;

/// <summary>Reflection done once per type and host: injection points and fields that cloning remaps.</summary>
internal sealed class TypeInfoCache
{
    private readonly Dictionary<Type, InjectionInfo> _injection = new();
    private readonly Dictionary<Type, FieldInfo[]> _cloneFields = new();
    private readonly Dictionary<Type, bool> _staysListened = new();

    /// <summary>Whether the component type overrides OnTriggerStay (most do not; a pile in a volume makes thousands of stays a step).</summary>
    public bool ListensToStay(Type type)
    {
        if (_staysListened.TryGetValue(type, out var listens)) return listens;
        var m = type.GetMethod(nameof(Component.OnTriggerStay), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(Physics.Collider) });
        return _staysListened[type] = m is not null && m.DeclaringType != typeof(Component);
    }

    public InjectionInfo Injection(Type type)
    {
        if (!_injection.TryGetValue(type, out var info)) _injection[type] = info = InjectionInfo.Build(type);
        return info;
    }

    public FieldInfo[] CloneFields(Type type)
    {
        if (!_cloneFields.TryGetValue(type, out var fields)) _cloneFields[type] = fields = Templates.BuildFields(type);
        return fields;
    }
}
