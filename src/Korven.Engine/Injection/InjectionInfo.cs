/*
 * Reflects over a type to list what DiContainer.Inject fills: fields first, then the arguments of
 * Construct calls.
 */
using System.Reflection;

namespace KORVEN.Engine.Injection;

/// <summary>What the container fills on one type: its Construct methods (base class first) and marked fields. Cached per host.</summary>
internal sealed class InjectionInfo
{
    public readonly List<(MethodInfo Method, ParameterInfo[] Parameters, object?[] Ids)> Methods = new();
    public readonly List<(FieldInfo Field, object? Id, bool Optional)> Fields = new();

    public bool IsEmpty => Methods.Count == 0 && Fields.Count == 0;

    public static InjectionInfo Build(Type type)
    {
        var info = new InjectionInfo();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        // For C : B : A the walk gives C, B, A; reversed, A's Construct runs before C's.
        chain.Reverse();
        // DeclaredOnly stops inherited members being listed again at each level; walking the chain
        // reaches private base members, which reflection on the derived type omits.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                var a = f.GetCustomAttribute<InjectAttribute>();
                if (a is not null) info.Fields.Add((f, a.Id, a.Optional));
            }
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != "Construct") continue;
                var ps = m.GetParameters();
                // Parallel to ps; null means the parameter resolves to the binding without
                // identifier.
                var ids = ps.Select(p => p.GetCustomAttribute<InjectAttribute>()?.Id).ToArray();
                info.Methods.Add((m, ps, ids));
            }
        }
        return info;
    }
}
