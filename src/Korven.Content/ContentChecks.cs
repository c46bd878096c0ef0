/*
 * Turns loaded settings into a list of readable problems instead of stopping at the first. Find
 * hands one shared list to each check in turn, and the checks only append to it: balls first, then
 * the basic settings with their price lists, then the levels. Nothing here changes the settings,
 * so the checks can run repeatedly. ThrowIfAny runs the same search and turns a non-empty result
 * into a single exception.
 */
using KORVEN.Core.Settings;
using KORVEN.Engine.Assets;
using KORVEN.Engine.SceneGraph;
using KORVEN.UpgradesShop;

namespace KORVEN.Content;

/// <summary>
/// Refuses content that loads but cannot be played: the loader already checks each file's form;
/// these checks look at what the values mean together (ball physics, prices, the upgrade lists, what
/// each level's template uses). Every problem names its file and field. Used at load and by the
/// content check of the command line.
/// </summary>
public static class ContentChecks
{
    /// <summary>
    /// Serves both as the required number of price lists and, less one, as the position of the
    /// speed list, so a new upgrade placed after speed would also move what CheckSpeedLooks reads.
    /// </summary>
    public const int UpgradeCount = 3;

    /// <summary>Every problem found, one line each; empty when the content is playable.</summary>
    public static IReadOnlyList<string> Find(SO_BasicSettings basic, SO_BallsSettings balls)
    {
        var problems = new List<string>();
        CheckBalls(balls, problems);
        CheckBasic(basic, problems);
        // A level may stand in the list more than once; the set keeps its problems from being
        // reported again. Null entries are skipped.
        var seen = new HashSet<SO_Level>();
        foreach (var level in basic.GameLevels)
            if (level is not null && seen.Add(level)) CheckLevel(level, problems);
        return problems;
    }

    /// <summary>Throws a <see cref="SettingsAssetException"/> listing every problem, if there is any.</summary>
    public static void ThrowIfAny(SO_BasicSettings basic, SO_BallsSettings balls)
    {
        var problems = Find(basic, balls);
        if (problems.Count == 0) return;
        // A lone problem is the whole message; two or more get a count line first, then one line
        // each.
        throw new SettingsAssetException(problems.Count == 1
            ? problems[0]
            : $"{problems.Count} problems in the content:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Inside this class, File means this method and not System.IO.File.
    /// </summary>
    private static string File(SettingsAsset asset) => asset.AssetName + ".json";

    private static void CheckBalls(SO_BallsSettings b, List<string> problems)
    {
        foreach (var (zone, mass, drag) in new[]
                 {
                     ("Form", b.FormMass, b.FormDrag), ("Hole", b.HoleMass, b.HoleDrag),
                     ("Scoop", b.ScoopMass, b.ScoopDrag), ("Field", b.FieldMass, b.FieldDrag),
                 })
        {
            // The negated comparison also rejects NaN, for which mass > 0 is false; mass <= 0
            // would let it through.
            if (!(mass > 0)) problems.Add($"{File(b)}: field {zone}Mass is {mass}; a ball's mass must be above 0.");
            if (drag < 0) problems.Add($"{File(b)}: field {zone}Drag is {drag}; drag cannot be negative.");
        }
    }

    private static void CheckBasic(SO_BasicSettings s, List<string> problems)
    {
        if (s.PlayerBalanceStartMoney < 0)
            problems.Add($"{File(s)}: field {nameof(s.PlayerBalanceStartMoney)} is {s.PlayerBalanceStartMoney}; starting coins cannot be negative.");
        // A wrong count does not end the check: the lists that are there are still examined below.
        if (s.Prices.Count != UpgradeCount)
            problems.Add($"{File(s)}: field {nameof(s.Prices)} names {s.Prices.Count} price list(s); there must be one per upgrade (scoop height, scoop width, speed), {UpgradeCount}.");
        for (var i = 0; i < s.PlayerSpeed.Count; i++)
            if (s.PlayerSpeed[i] < 0)
                problems.Add($"{File(s)}: field {nameof(s.PlayerSpeed)}[{i}] is {s.PlayerSpeed[i]}; a speed cannot be negative.");

        // Upgrades may share one price list, which is then checked once.
        var seen = new HashSet<SO_PriceList>();
        foreach (var list in s.Prices)
            if (list is not null && seen.Add(list)) CheckPrices(list, problems);
        CheckSpeedLooks(s, problems);
    }

    // every speed level a price list sells needs a look: boots, then wheels on the board
    private static void CheckSpeedLooks(SO_BasicSettings s, List<string> problems)
    {
        var looks = Player.PlayerContent.BootsPairs + Player.PlayerContent.WheelPairs;
        // The count is tested first so that the index exists and the last list really is the speed
        // one. With 7 looks, for example, 7 prices pass and 8 are reported.
        if (s.Prices.Count == UpgradeCount && s.Prices[UpgradeCount - 1] is { } speed && speed.Prices.Count > looks)
            problems.Add($"{File(speed)}: field {nameof(speed.Prices)} sells {speed.Prices.Count} speed level(s), but the stickman has {looks} looks ({Player.PlayerContent.BootsPairs} pairs of boots, then {Player.PlayerContent.WheelPairs} of wheels).");
    }

    private static void CheckPrices(SO_PriceList list, List<string> problems)
    {
        if (list.Prices.Count == 0)
            problems.Add($"{File(list)}: field {nameof(list.Prices)} is empty; an upgrade needs at least one price.");
        for (var i = 0; i < list.Prices.Count; i++)
            if (list.Prices[i] < 0)
                problems.Add($"{File(list)}: field {nameof(list.Prices)}[{i}] is {list.Prices[i]}; a price cannot be negative.");
    }

    private static void CheckLevel(SO_Level level, List<string> problems)
    {
        // A level without a template has no colours in use to compare, so it adds no problem.
        if (level.LevelPrefab is not { } template) return;
        if (template.GetComponent<LevelPrefab>() is null)
        {
            problems.Add($"{File(level)}: field {nameof(level.LevelPrefab)} names template '{template.Name}', which is not a level (its root has no {nameof(LevelPrefab)}).");
            return;
        }
        var (highest, user) = HighestColour(template);
        // Colours index the list directly, so the highest one used must be below the count: colour
        // 3 with 3 entries is reported as needing 4, and passes with 4.
        if (highest >= level.LevelColors.Count)
            problems.Add($"{File(level)}: field {nameof(level.LevelColors)} holds {level.LevelColors.Count} colour(s), but {user} of its level uses {(Enums.LevelColor)highest}, which needs {highest + 1} (entry 0 is the fresh balls' colour).");
    }

    // the colours the level's holes, colour volumes and paint stations use
    private static (int Highest, string User) HighestColour(GameObject template)
    {
        var highest = 0;
        var user = "";
        void Take(Enums.LevelColor color, string what)
        {
            // On a tie the first user found keeps its place, so holes are named before colour
            // volumes, and those before paint stations.
            if ((int)color <= highest) return;
            highest = (int)color;
            user = what;
        }
        // Inactive objects count too, so a part that starts switched off cannot hide a missing
        // colour.
        foreach (var hole in template.GetComponentsInChildren<Hole>(includeInactive: true)) Take(hole.color, $"hole '{hole.Name}'");
        foreach (var volume in template.GetComponentsInChildren<ColorTrigger>(includeInactive: true)) Take(volume.color, $"colour volume '{volume.Name}'");
        foreach (var factory in template.GetComponentsInChildren<KORVEN.Factory.Factory>(includeInactive: true)) Take(factory.color, $"paint station '{factory.Name}'");
        return (highest, user);
    }
}
