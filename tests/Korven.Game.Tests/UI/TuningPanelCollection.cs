namespace KORVEN.Game.Tests.UI;

/// <summary>Tests that make a tuning panel set its process-wide Instance, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TuningPanelCollection
{
    public const string Name = "ValuesUIDebugger.Instance";
}
