using System.Reflection;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Assets;

/// <summary>The fields a settings file holds, and how their types are named in messages.</summary>
internal static class SettingsFields
{
    /// <summary>Public writable instance fields, base class first, each class in declared order.</summary>
    public static List<FieldInfo> Of(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(SettingsAsset) && t != typeof(SettingsRecord) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly)
                .OrderBy(f => f.MetadataToken));
        return fields;
    }

    public static Type? ListElement(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
    }

    public static bool IsAsset(Type t) => typeof(SettingsAsset).IsAssignableFrom(t);

    /// <summary>A nested group of fields: a concrete <see cref="SettingsRecord"/> with a public parameterless constructor.</summary>
    public static bool IsRecord(Type t) =>
        typeof(SettingsRecord).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null;

    public static bool IsTemplate(Type t) => t == typeof(GameObject);

    public static bool IsTemplateComponent(Type t) => typeof(Component).IsAssignableFrom(t);

    /// <summary>Whether a settings file can hold a field of this type, given the registered converters.</summary>
    public static bool CanHold(Type t, SettingsValueConverters converters)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (converters.TryGet(t, out _)) return true;
        if (t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double)) return true;
        if (t.IsEnum || IsAsset(t) || IsTemplate(t) || IsTemplateComponent(t)) return true;
        if (IsRecord(t)) return Of(t).All(f => CanHold(f.FieldType, converters));
        var element = ListElement(t);
        return element is not null && CanHold(element, converters);
    }

    public static string Describe(Type t)
    {
        var element = ListElement(t);
        if (element is not null) return t.IsArray ? Describe(element) + "[]" : $"List<{Describe(element)}>";
        var underlying = Nullable.GetUnderlyingType(t);
        return underlying is not null ? Describe(underlying) + "?" : t.Name;
    }
}
