using System.Reflection;
using KORVEN.Engine.Injection;

namespace KORVEN.Engine.SceneGraph;

/// <summary>Reflection done once per type and host: injection points and fields that cloning remaps.</summary>
internal sealed class TypeInfoCache
{
    private readonly Dictionary<Type, InjectionInfo> _injection = new();
    private readonly Dictionary<Type, FieldInfo[]> _cloneFields = new();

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
