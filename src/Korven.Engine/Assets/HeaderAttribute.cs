namespace KORVEN.Engine.Assets;

/// <summary>A heading shown to designers before the field it marks, the first of a group.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderAttribute : Attribute
{
    public HeaderAttribute(string header) => Header = header;

    public string Header { get; }
}
