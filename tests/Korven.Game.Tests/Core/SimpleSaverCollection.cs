namespace KORVEN.Game.Tests.Core;

/// <summary>
/// Tests that create a SimpleSaver set its process-wide Instance, so they must not run alongside
/// each other or anything else that reads it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SimpleSaverCollection
{
    public const string Name = "SimpleSaver.Instance";
}
