using System.Text;

namespace KORVEN.Engine.Services.Recording;

/// <summary>One Init call. The token is kept for assertions but left out of <see cref="object.ToString"/>, so failing tests do not print it.</summary>
public sealed record SocialSdkInitCall(string AppId, string ClientToken, string Locale, SocialSdkOptions Options, bool HasInitializedHandler, bool HasVisibilityHandler)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append($"AppId = {AppId}, ClientToken = (hidden), Locale = {Locale}, Options = {Options}, ");
        builder.Append($"HasInitializedHandler = {HasInitializedHandler}, HasVisibilityHandler = {HasVisibilityHandler}");
        return true;
    }
}
