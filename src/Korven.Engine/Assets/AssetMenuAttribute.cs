namespace KORVEN.Engine.Assets;

/// <summary>Offers a settings-asset class in the asset menu under <see cref="MenuName"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetMenuAttribute : Attribute
{
    public AssetMenuAttribute(string menuName, string fileName)
    {
        MenuName = menuName;
        FileName = fileName;
    }

    /// <summary>Menu path, e.g. "KORVEN/SO/Level_SO".</summary>
    public string MenuName { get; }

    /// <summary>Name of a newly created asset, without extension.</summary>
    public string FileName { get; }
}
