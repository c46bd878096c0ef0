using KORVEN.Desktop.Platform;

namespace KORVEN.Desktop.Tests.Support;

/// <summary>A fact that needs a display; skipped, with the reason, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayProbe.MissingDisplayReason() is { } reason) Skip = reason;
    }
}
