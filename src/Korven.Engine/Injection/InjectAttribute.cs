namespace KORVEN.Engine.Injection;

/// <summary>Marks a field to be filled by the container, or names the binding identifier of a field or parameter.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Parameter | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    public object? Id { get; set; }
    public bool Optional { get; set; }
}
