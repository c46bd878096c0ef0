using System.Collections;
using System.Reflection;

namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// Clones object trees. Each component of a clone is constructed afresh (so all its runtime state is
/// what a new component has) and then gets its template's designer state: public fields, auto-properties
/// with a public setter, fields marked <see cref="DesignerSetAttribute"/>, and whether it is enabled.
/// Every copied field that points at an object, transform or component inside the cloned tree is
/// remapped to its copy (lists and arrays of them too); references to anything outside are kept. Lists
/// and arrays are copied so clones never share mutable designer data; delegates are never copied.
/// Clones are made outside any scene and come to life only when placed. Pinned by TemplateCloneTests
/// and CloneDesignerStateTests.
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
            if (pair.Key is Component source) CopyDesignerState(source, (Component)pair.Value, map);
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
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.CopyEnabledFrom(c);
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

    /// <summary>The designer state of a component type: the fields a clone copies.</summary>
    internal static FieldInfo[] BuildFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType) && IsDesignerState(x, f)));
        return list.ToArray();
    }

    private static bool IsDesignerState(Type declaring, FieldInfo f)
    {
        if (f.IsPublic || f.IsDefined(typeof(DesignerSetAttribute))) return true;
        // an auto-property's backing field is named <Name>k__BackingField
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return false;
        var property = declaring.GetProperty(f.Name[1..f.Name.IndexOf('>')], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return property?.SetMethod is { IsPublic: true };
    }

    private static bool IsRemappable(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private void CopyDesignerState(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var f in _types.CloneFields(source.GetType()))
        {
            var value = f.GetValue(source);
            if (value is null) { f.SetValue(copy, null); continue; }
            if (IsRemappable(f.FieldType) || f.FieldType == typeof(object))
            {
                f.SetValue(copy, map.TryGetValue(value, out var mapped) ? mapped : value);
                continue;
            }
            if (value is Array array)
            {
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                    if (arrayCopy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) arrayCopy.SetValue(m, i);
                f.SetValue(copy, arrayCopy);
                continue;
            }
            if (IsCollection(f.FieldType) && value is IList list)
            {
                // keep the list a new component makes for itself (and its capacity), else make one
                var listCopy = f.GetValue(copy) is IList own && !ReferenceEquals(own, list) ? own : null;
                if (listCopy is not null) listCopy.Clear();
                else listCopy = (IList)Activator.CreateInstance(f.FieldType, list.Count)!;
                foreach (var e in list) listCopy.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(copy, listCopy);
                continue;
            }
            f.SetValue(copy, value);
        }
    }
}
