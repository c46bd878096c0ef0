using System.Runtime.CompilerServices;
using KORVEN.Engine.Core;

namespace KORVEN.Game.Tests.Support;

/// <summary>Every test process plays the same game for a seed: end-to-end results do not change from run to run.</summary>
internal static class PinnedHashSeed
{
    [ModuleInitializer]
    internal static void Pin()
    {
        if (!ProcessHashSeed.TryPin(out var problem))
            throw new InvalidOperationException($"Could not fix the hash seed for repeatable tests: {problem}");
    }
}
