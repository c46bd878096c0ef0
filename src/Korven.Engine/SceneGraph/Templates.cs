using System.Collections;
using System.Reflection;

namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// Clones object trees. Every field that points at an object, transform or component inside the
/// cloned tree is remapped to its copy (lists and arrays of them too); references to anything outside
/// are kept. Lists and arrays are copied so clones never share mutable designer data. Event fields
/// start empty. Clones are made outside any scene and come to life only when placed.
/// </summary>
internal sealed class Templates
{
    private readonly TypeInfoCache _types;

    internal Templates(TypeInfoCache types) => _types = types;

    public GameObject Clone(GameObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(template, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnCloned();
        return clone;
    }

    private static GameObject CloneTree(GameObject source, Dictionary<object, object> map)
    {
        var go = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) go.SetActive(false);
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = go;
        map[source.Transform] = go.Transform;
        foreach (var c in source.Components)
        {
            if (c.State.Destroyed) continue;
            var copy = c.ShallowCopy();
            copy.State = LifecycleState.Fresh;
            go.AttachComponent(copy);
            map[c] = copy;
        }
        foreach (var child in source.Transform.Children)
        {
            var childClone = CloneTree(child.GameObject, map);
            childClone.Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    internal static FieldInfo[] BuildFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || IsRemappable(f.FieldType) || IsCollection(f.FieldType)));
        return list.ToArray();
    }

    private static bool IsRemappable(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in _types.CloneFields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            if (value is Delegate) { f.SetValue(c, null); continue; }
            if (IsRemappable(f.FieldType) || f.FieldType == typeof(object))
            {
                if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
                continue;
            }
            if (value is Array array)
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(c, copy);
                continue;
            }
            if (IsCollection(f.FieldType) && value is IList list)
            {
                var copy = (IList)Activator.CreateInstance(f.FieldType, list.Count)!;
                foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, copy);
            }
        }
    }
}
