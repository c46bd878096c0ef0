namespace KORVEN.Engine.Assets;

/// <summary>One entry of the asset menu: the menu path, the new asset's file name and its class.</summary>
public sealed record AssetMenuItem(string MenuName, string FileName, Type AssetType);
