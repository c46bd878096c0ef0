using KORVEN.Engine.Core;
using KORVEN.Engine.Services;

namespace KORVEN;

/// <summary>The game's sound effects by name; the window makes a sound for each (silent headless).</summary>
public static class GameSounds
{
    /// <summary>A ball dropped into a hole of its colour.</summary>
    public const string Tick = "tick";
    /// <summary>A ball of the wrong colour burst at a hole.</summary>
    public const string Splash = "splash";
    /// <summary>A hole filled and closes.</summary>
    public const string Chime = "chime";
    /// <summary>Coins were paid into the balance.</summary>
    public const string Coin = "coin";
    /// <summary>The victory panel came up.</summary>
    public const string Fanfare = "fanfare";
    /// <summary>A button was clicked.</summary>
    public const string Click = "click";

    public static IReadOnlyList<string> All { get; } = new[] { Tick, Splash, Chime, Coin, Fanfare, Click };

    public static void Play(GameHost host, string name) => host.GetSystem<PlatformServices>().PlaySound(name);
}
