namespace KORVEN.Game.Tests.Core;

/// <summary>
/// Tests that create a SimpleSaver set its process-wide Instance (the last saver initialised), and
/// many of them read Instance to check a game's save, so they run one at a time and never alongside
/// other tests. The game itself reaches its saver through SimpleSaver.For(host), so two games in one
/// process do not disturb each other (SideBySideGamesTests); only Instance is shared.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SimpleSaverCollection
{
    public const string Name = "SimpleSaver.Instance";
}
