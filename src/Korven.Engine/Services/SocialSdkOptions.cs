namespace KORVEN.Engine.Services;

/// <summary>Switches passed when the social-network SDK is initialised.</summary>
public readonly record struct SocialSdkOptions(bool Cookie, bool Logging, bool Status, bool FrictionlessRequests, bool ParseMarkup);
