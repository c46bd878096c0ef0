namespace KORVEN.Core;

// Saved values that no play could have produced are repaired when read, with an error, so a
// damaged or hand-edited save still starts a playable game.
public sealed partial class SimpleSaver
{
    private int? RepairedLastLevel(int saved)
    {
        if (saved < 0)
        {
            Log.Error($"Saved {LastLevelPassedKey} {saved} is below 0; counting it as no level passed.");
            return null;
        }
        if (saved == int.MaxValue)
        {
            // the level after it must still be a valid index
            Log.Error($"Saved {LastLevelPassedKey} {saved} leaves no next level; using {int.MaxValue - 1}.");
            return int.MaxValue - 1;
        }
        return saved;
    }

    private int RepairedCoins(int saved)
    {
        if (saved >= 0) return saved;
        Log.Error($"Saved {CoinsKey} {saved} is below 0; starting from 0 coins.");
        return 0;
    }
}
