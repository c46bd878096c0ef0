using System.Text.RegularExpressions;
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.Assets;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content.Levels;

/// <summary>
/// Loads and validates everything under a content folder without a window: every level design
/// (read strictly, checked, and built into its templates), the settings assets the game loads,
/// each level's colours against what its design uses, and content files nothing names. Returns
/// every problem found, each with its file and field, rather than stopping at the first.
/// </summary>
public static partial class ContentCheck
{
    public static List<ContentProblem> Run(string folder)
    {
        var problems = new List<ContentProblem>();
        if (!Directory.Exists(folder))
        {
            problems.Add(new ContentProblem(folder, "", "the content folder does not exist."));
            return problems;
        }

        var designs = new Dictionary<string, LevelDesign>(StringComparer.Ordinal);
        var templates = new TemplateRegistry();
        foreach (var name in LevelDesigns.Names(folder))
        {
            var file = LevelDesigns.FileOf(name);
            LevelDesign? design = null;
            try { design = LevelDesigns.Load(folder, name); }
            catch (SettingsAssetException e) { problems.Add(FromException(e)); }
            if (design is not null)
            {
                designs[name] = design;
                var before = problems.Count;
                LevelDesignCheck.Check(file, design, problems);
                if (problems.Count > before) design = null;
            }
            // a broken design is reported once, here; the level assets naming it get a stand-in
            if (design is not { } usable)
            {
                templates.Register(name, new GameObject(name));
                templates.Register(name + LevelDesigns.EnvironmentSuffix, new GameObject(name + LevelDesigns.EnvironmentSuffix));
                continue;
            }
            templates.Register(name, () => BuildChecked(file, () => LevelTemplates.Build(name, usable), problems));
            var environment = name + LevelDesigns.EnvironmentSuffix;
            templates.Register(environment, () => BuildChecked(file, () => EnvironmentTemplates.Build(environment, usable), problems));
        }

        var loader = new SettingsAssetLoader(folder, templates);
        var rootsLoaded = problems.Count;
        SO_BasicSettings? basic = null;
        try { basic = loader.Load<SO_BasicSettings>(GameContent.BasicSettingsName); }
        catch (SettingsAssetException e) { problems.Add(FromException(e)); }
        SO_BallsSettings? balls = null;
        try { balls = loader.Load<SO_BallsSettings>(GameContent.BallsSettingsName); }
        catch (SettingsAssetException e) { problems.Add(FromException(e)); }
        try { loader.Load<SocialSdkSettings>(SocialSdkSettings.DefaultAssetName); }
        catch (SettingsAssetException e) { problems.Add(FromException(e)); }

        var loadsFailed = problems.Count > rootsLoaded;
        if (basic is not null) CheckLevels(basic, templates, designs, problems);
        if (basic is not null && balls is not null) AddPlayChecks(basic, balls, problems);

        // a file nothing loads is a level or setting a designer expects to see and never will; after a
        // failed load the loader keeps none of that batch, so only a clean load can tell
        if (loadsFailed) return problems;
        var loaded = new HashSet<string>(loader.Loaded.Keys, StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (!loaded.Contains(name) && problems.All(p => p.File != Path.GetFileName(path)))
                problems.Add(new ContentProblem(Path.GetFileName(path), "", "is not named by any settings asset the game loads."));
        }
        return problems;
    }

    private static void CheckLevels(SO_BasicSettings basic, TemplateRegistry templates, Dictionary<string, LevelDesign> designs, List<ContentProblem> problems)
    {
        var file = GameContent.BasicSettingsName + ".json";
        if (basic.GameLevels.Count < 2)
            problems.Add(new ContentProblem(file, "GameLevels", $"holds {basic.GameLevels.Count} levels; the list repeats from its second entry, so it needs at least 2."));
        var named = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < basic.GameLevels.Count; i++)
        {
            var level = basic.GameLevels[i];
            if (level is null)
            {
                problems.Add(new ContentProblem(file, $"GameLevels[{i}]", "names no level."));
                continue;
            }
            var levelFile = level.AssetName + ".json";
            var design = level.LevelPrefab is null ? null : templates.NameOf(level.LevelPrefab);
            if (design is null)
            {
                problems.Add(new ContentProblem(levelFile, "LevelPrefab", "names no level template."));
                continue;
            }
            named.Add(design);
            if (level.EnvironmentPrefab is null)
                problems.Add(new ContentProblem(levelFile, "EnvironmentPrefab", "names no island dressing."));
            if (designs.TryGetValue(design, out var d))
                LevelDesignCheck.CheckColors(LevelDesigns.FileOf(design), d, level.LevelColors.Count, levelFile, problems);
        }
        foreach (var name in designs.Keys.Where(n => !named.Contains(n)).Order(StringComparer.Ordinal))
            problems.Add(new ContentProblem(LevelDesigns.FileOf(name), "", $"is not the template of any level in {file}'s GameLevels."));
    }

    // the checks the game runs at load; a field already reported above, or a level's colours that a
    // design's check already held against that level file, is not reported twice
    private static void AddPlayChecks(SO_BasicSettings basic, SO_BallsSettings balls, List<ContentProblem> problems)
    {
        foreach (var message in ContentChecks.Find(basic, balls))
        {
            var problem = FromException(new SettingsAssetException(message));
            var told = problems.Any(p => p.File == problem.File && p.Field == problem.Field
                || problem.Field == nameof(SO_Level.LevelColors) && p.Message.Contains(" " + problem.File + " ", StringComparison.Ordinal));
            if (!told) problems.Add(problem);
        }
    }

    private static GameObject BuildChecked(string file, Func<GameObject> build, List<ContentProblem> problems)
    {
        try { return build(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems.Add(new ContentProblem(file, "", $"cannot be built: {e.Message}"));
            return new GameObject("Broken");
        }
    }

    /// <summary>The loader's message names the file first and usually the field: "F.json: field X ..." or "F.json: unknown field 'X'".</summary>
    private static ContentProblem FromException(SettingsAssetException e)
    {
        var m = ProblemPattern().Match(e.Message);
        if (!m.Success) return new ContentProblem("", "", e.Message);
        var field = FieldPattern().Match(m.Groups[2].Value);
        return new ContentProblem(m.Groups[1].Value, field.Success ? field.Groups[1].Value : "", m.Groups[2].Value);
    }

    [GeneratedRegex(@"^([^:]+\.json):\s*(.*)$", RegexOptions.Singleline)]
    private static partial Regex ProblemPattern();

    [GeneratedRegex(@"field '?([\w\[\]\.]+)'?")]
    private static partial Regex FieldPattern();
}
