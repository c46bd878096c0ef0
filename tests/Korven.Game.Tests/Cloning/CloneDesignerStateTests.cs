using System.Numerics;
using System.Reflection;
using KORVEN.Engine;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Game.Tests.Cloning;

/// <summary>
/// A clone carries what a designer set on its template: every public setting of every component type
/// of the engine, the game and the content reads the same on the clone as on the template.
/// </summary>
public sealed class CloneDesignerStateTests
{
    private static readonly Assembly[] Assemblies =
    {
        typeof(Component).Assembly, typeof(KORVEN.Core.GameManager).Assembly, typeof(KORVEN.Content.GameBootstrap).Assembly,
    };

    private static object? Distinct(Type t, int salt) => t switch
    {
        _ when t == typeof(bool) => true,
        _ when t == typeof(int) => 3 + salt,
        _ when t == typeof(long) => 5L + salt,
        _ when t == typeof(float) => 0.375f + salt,
        _ when t == typeof(double) => 0.625 + salt,
        _ when t == typeof(string) => $"designer {salt}",
        _ when t == typeof(Vector2) => new Vector2(0.25f, 0.5f + salt),
        _ when t == typeof(Vector3) => new Vector3(0.25f, 0.5f, 0.75f + salt),
        _ when t == typeof(Quaternion) => Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
        _ when t == typeof(Color) => new Color(0.2f, 0.4f, 0.6f, 0.8f),
        _ when t.IsEnum && Enum.GetValues(t).Length > 1 => Enum.GetValues(t).GetValue(1),
        _ => null,
    };

    // public setters of runtime state, which a clone starts afresh
    private static readonly HashSet<string> Runtime = new()
    {
        "KORVEN.Core.SimpleSaver.Coins",
    };

    public static IEnumerable<object[]> ComponentTypes() =>
        Assemblies.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName)
            .Select(t => new object[] { t.FullName! });

    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void Every_public_setting_reaches_the_clone(string typeName)
    {
        var type = Assemblies.Select(a => a.GetType(typeName)).First(t => t is not null)!;
        using var game = new HeadlessGame();
        var template = new GameObject("template");
        var component = template.AddComponent(type);
        var settings = new List<(string Name, Func<object, object?> Read)>();
        var salt = 0;
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetSetMethod() is null || p.GetGetMethod() is null || p.GetIndexParameters().Length > 0) continue;
            if (p.DeclaringType == typeof(Component) || Runtime.Contains($"{type.FullName}.{p.Name}")) continue;
            if (Distinct(p.PropertyType, ++salt) is not { } value) continue;
            try { p.SetValue(component, value); }
            catch (TargetInvocationException) { continue; } // refused or needs a live host: not a plain setting
            settings.Add((p.Name, c => p.GetValue(c)));
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || Distinct(f.FieldType, ++salt) is not { } value) continue;
            f.SetValue(component, value);
            settings.Add((f.Name, c => f.GetValue(c)));
        }
        component.Enabled = false;

        // under an inactive parent the clone gets no calls, so it shows exactly what cloning made
        var parked = game.Scene.CreateObject("parked");
        parked.SetActive(false);
        var clone = game.Host.Instantiate(template, parked.Transform).GetComponent(type)!;

        var lost = settings.Where(s => !Equals(s.Read(component), s.Read(clone))).Select(s => $"{s.Name}: {s.Read(component)} became {s.Read(clone)}").ToList();
        Assert.False(clone.Enabled);
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }
}
