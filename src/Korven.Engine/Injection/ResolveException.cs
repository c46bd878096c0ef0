namespace KORVEN.Engine.Injection;

/// <summary>A lookup that no context in the chain could satisfy.</summary>
public sealed class ResolveException : Exception
{
    public ResolveException(string message) : base(message) { }

    public static ResolveException Missing(Type? asking, Type missing, object? id, string context) =>
        new($"{asking?.Name ?? "A caller"} asked for {missing.Name}{(id is null ? " (no identifier)" : $" with identifier \"{id}\"")}, but neither the {context} context nor its parents bind it.");
}
