namespace KORVEN.Engine.Assets;

/// <summary>
/// Base of designer data assets. An asset is a JSON file named after the asset; fields typed as
/// another asset or as a template hold that asset's or template's name in the file.
/// </summary>
public abstract class SettingsAsset
{
    /// <summary>The asset's file name without extension.</summary>
    public string AssetName { get; set; } = "";

    /// <summary>
    /// Called once the asset and everything it refers to are loaded. Returns a problem to refuse the
    /// asset (the loader reports it with the file name), or null when the data is usable.
    /// </summary>
    protected internal virtual string? Validate() => null;

    public override string ToString() => $"{GetType().Name} '{AssetName}'";
}
