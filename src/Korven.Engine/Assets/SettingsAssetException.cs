namespace KORVEN.Engine.Assets;

/// <summary>A settings asset that cannot be loaded or written; the message names the file and the field.</summary>
public sealed class SettingsAssetException : Exception
{
    public SettingsAssetException(string message, Exception? inner = null) : base(message, inner) { }
}
