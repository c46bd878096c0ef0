namespace KORVEN.Engine.Services.Recording;

/// <summary>An event of the second analytics service; <see cref="JsonParameters"/> is null for an event without parameters.</summary>
public readonly record struct ReportedEvent(string Name, string? JsonParameters);
