/*
 * Holds what BindingBuilder sets and DiContainer reads: Source picks which of Instance, Template,
 * SearchRoot or Factory supplies the object, and the first resolve stores it in Instance and sets
 * Resolved.
 */
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Injection;

/// <summary>One binding of a contract type (and optional identifier) to where its instance comes from.</summary>
public sealed class Binding
{
    internal Binding(DiContainer owner, Type contract)
    {
        Owner = owner;
        Contract = contract;
    }

    internal DiContainer Owner { get; }
    public Type Contract { get; }
    /// <summary>
    /// Changed through DiContainer.Rekey, which marks the lookup index stale; null is itself a key.
    /// </summary>
    public object? Id { get; internal set; }
    internal BindingSource Source { get; set; } = BindingSource.None;
    internal object? Instance { get; set; }
    internal GameObject? Template { get; set; }
    internal GameObject? SearchRoot { get; set; }
    internal Func<DiContainer, object>? Factory { get; set; }
    internal bool Resolved { get; set; }

    public override string ToString() => $"{Contract.Name}{(Id is null ? "" : $" \"{Id}\"")}";
}
