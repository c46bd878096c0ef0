using KORVEN.Engine.Assets;

namespace KORVEN.Core;

/// <summary>The social-network SDK's values for this build. The client token is a secret: never log it.</summary>
public sealed class SocialSdkSettings : SettingsAsset
{
    public const string DefaultAssetName = "SocialSdkSettings";

    /// <summary>15 decimal digits.</summary>
    public string AppId = "";

    /// <summary>32 lowercase hexadecimal digits.</summary>
    public string ClientToken = "";

    protected override string? Validate()
    {
        if (AppId.Length != 15 || !AppId.All(char.IsAsciiDigit))
            return $"AppId must be 15 decimal digits; it has {AppId.Length} characters.";
        // the message names the rule, never the value
        if (ClientToken.Length != 32 || !ClientToken.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
            return "ClientToken must be 32 lowercase hexadecimal digits.";
        return null;
    }

    public override string ToString() => $"{nameof(SocialSdkSettings)} '{AssetName}' (app {AppId})";
}
