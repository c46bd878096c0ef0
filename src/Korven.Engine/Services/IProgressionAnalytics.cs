namespace KORVEN.Engine.Services;

/// <summary>The first analytics service: progression and design events, after an explicit initialisation.</summary>
public interface IProgressionAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>A step of progress, such as a level started or completed; the score is optional.</summary>
    void ProgressionEvent(ProgressionStatus status, string name, int? score = null);

    void DesignEvent(string name);
}
