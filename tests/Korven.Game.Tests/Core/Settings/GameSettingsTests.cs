/*
 * Checks that the shipped settings files load with usable values, that broken ones are refused
 * with a message naming the asset and the field, and that the asset menu creates files the loader
 * can read back. Shipped files are read from the content folder, while broken and newly created
 * ones go to a scratch folder. The constructor fills a template registry so that levels can
 * resolve their prefabs by name. Loading goes through SettingsAssetLoader, which also runs the
 * checks that raise SettingsAssetException.
 */
using KORVEN.Content.Levels;
using KORVEN.Core.Settings;
using KORVEN.Engine;
using KORVEN.Engine.Assets;
using KORVEN.Engine.SceneGraph;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Core.Settings;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// The content is read from beside the test binaries, so it has to be copied to the output
    /// folder by the build.
    /// </summary>
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// xUnit creates a new instance of the class per test case, so no case sees files written by
    /// another; Dispose hands the folder back afterwards.
    /// </summary>
    private readonly TempFolder _scratch = new("korven-settings-");
    private readonly TemplateRegistry _templates = new();

    public GameSettingsTests()
    {
        // Content builds the real templates from the level designs; any object stands in for them here.
        foreach (var name in LevelDesigns.Names(ContentFolder))
        {
            _templates.Register(name, new GameObject(name));
            _templates.Register(name + LevelDesigns.EnvironmentSuffix, new GameObject(name + LevelDesigns.EnvironmentSuffix));
        }
    }

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Pairs each value with its successor and demands strict growth: 1, 2, 3 passes and 1, 1, 2
    /// fails. A list of one value or none has no pairs and passes.
    /// </summary>
    private static bool Rising(IReadOnlyList<float> values) => values.Zip(values.Skip(1)).All(p => p.First < p.Second);

    [Fact]
    public void The_shipped_basic_settings_load_with_playable_levels_prices_and_curves()
    {
        // The registry is passed because the levels refer to templates by name; the balls settings
        // below load without one.
        var settings = new SettingsAssetLoader(ContentFolder, _templates).Load<SO_BasicSettings>("BasicSettings");

        Assert.Equal(0.3f, settings.LoadingScreenFadeInDuration);
        Assert.Equal(0.5f, settings.LoadingScreenFadeOutDuration);
        // one level asset per design, in order, each naming its own design's two templates
        var designs = LevelDesigns.Names(ContentFolder);
        // Checks count, names and order at once: with three designs the assets must be Level1,
        // Level2, Level3.
        Assert.Equal(Enumerable.Range(1, designs.Count).Select(i => $"Level{i}"), settings.GameLevels.Select(l => l.AssetName));
        for (var i = 0; i < settings.GameLevels.Count; i++)
        {
            var level = settings.GameLevels[i];
            _templates.TryGet(level.AssetName, out var levelTemplate);
            _templates.TryGet(level.AssetName + LevelDesigns.EnvironmentSuffix, out var environmentTemplate);
            Assert.Same(levelTemplate, level.LevelPrefab);
            Assert.Same(environmentTemplate, level.EnvironmentPrefab);

            // Fresh balls plus five paintable colours, opaque and telling apart from each other.
            Assert.True(level.LevelColors.Count >= Enum.GetValues<Enums.LevelColor>().Length, level.AssetName);
            Assert.All(level.LevelColors, c => Assert.Equal(1f, c.A));
            // Two equal colours would shrink the distinct count and fail here.
            Assert.Equal(level.LevelColors.Count, level.LevelColors.Distinct().Count());
            Assert.All(new[] { level.IslandColor, level.IslandShadowColor, level.PoolColor, level.PoolShadowColor1, level.CameraColor },
                c => Assert.Equal(1f, c.A));
        }

        // The price lists are compared by position, so changing their order in the asset fails
        // even when the contents stay the same.
        Assert.Equal(new[] { "PriceList_Height", "PriceList_Width", "PriceList_Speed" }, settings.Prices.Select(p => p.AssetName));
        Assert.All(settings.Prices, p => Assert.True(Rising(p.Prices.Select(v => (float)v).ToList()), p.AssetName));
        Assert.All(new[] { settings.ScoopHeight, settings.ScoopWidth, settings.PlayerSpeed }, curve => Assert.True(Rising(curve)));
        Assert.All(settings.ScoopHeight.Concat(settings.ScoopWidth), w => Assert.InRange(w, 0f, 100f));
        // Only the top of the speed curve is bounded; the values below it just have to rise.
        Assert.InRange(settings.PlayerSpeed[^1], 4.5f, 5.5f);
    }

    [Fact]
    public void The_shipped_balls_settings_hold_the_default_physics_values_and_one_material_per_zone()
    {
        var loaded = new SettingsAssetLoader(ContentFolder).Load<SO_BallsSettings>("BallsSettings");
        var materials = new[] { loaded.FormColliderMaterial, loaded.HoleColliderMaterial, loaded.ScoopColliderMaterial, loaded.FieldColliderMaterial };
        Assert.All(materials, m => Assert.NotNull(m));
        Assert.Equal(4, materials.Distinct().Count());

        var defaults = new SO_BallsSettings { AssetName = "BallsSettings" };
        // The loaded materials are copied over so that the comparison is left with the plain
        // values, which must equal the defaults in code.
        defaults.FormColliderMaterial = loaded.FormColliderMaterial;
        defaults.HoleColliderMaterial = loaded.HoleColliderMaterial;
        defaults.ScoopColliderMaterial = loaded.ScoopColliderMaterial;
        defaults.FieldColliderMaterial = loaded.FieldColliderMaterial;
        var writer = new SettingsAssetWriter();
        // Comparing the written JSON covers the fields the writer puts out without listing them
        // here, and a mismatch shows as text.
        Assert.Equal(writer.ToJson(defaults), writer.ToJson(loaded));
    }

    /// <summary>
    /// Each case is valid up to the entry it breaks. L1 named twice meets the minimum of two
    /// levels, P3 sells three levels, and in the PlayerSpeed case the height and width lists hold
    /// three values each, so that the single speed value is what gets reported.
    /// </summary>
    [Theory]
    [InlineData("""{"GameLevels": ["L1"]}""", "BasicSettings.json: GameLevels holds 1 level(s); at least 2 are needed")]
    [InlineData("""{"GameLevels": []}""", "BasicSettings.json: GameLevels holds 0 level(s); at least 2 are needed")]
    [InlineData("""{"GameLevels": ["L1", null]}""", "BasicSettings.json: GameLevels[1] names no level.")]
    [InlineData("""{"GameLevels": ["L1", "L1"], "Prices": ["P3", null]}""", "BasicSettings.json: Prices[1] names no price list.")]
    [InlineData("""{"GameLevels": ["L1", "L1"], "Prices": ["P3"], "ScoopHeight": [1, 2]}""",
        "BasicSettings.json: ScoopHeight holds 2 value(s) but P3 sells 3 level(s).")]
    [InlineData("""{"GameLevels": ["L1", "L1"], "Prices": ["P3", "P3", "P3"], "ScoopHeight": [1, 2, 3], "ScoopWidth": [1, 2, 3], "PlayerSpeed": [3]}""",
        "BasicSettings.json: PlayerSpeed holds 1 value(s) but P3 sells 3 level(s).")]
    [InlineData("""{"GameLevels": ["L1", "L1"], "LoadingScreenFadeOutDuration": 4}""",
        "BasicSettings.json: field LoadingScreenFadeOutDuration is 4, outside its range 0 to 3.")]
    public void Basic_settings_that_cannot_be_played_are_refused_naming_the_asset(string json, string expected)
    {
        File.WriteAllText(Path.Combine(_scratch.Path, "BasicSettings.json"), json);
        // An empty object is enough for a level here, since its fields then keep their defaults.
        File.WriteAllText(Path.Combine(_scratch.Path, "L1.json"), "{}");
        File.WriteAllText(Path.Combine(_scratch.Path, "P3.json"), """{"Prices": [1, 2, 3]}""");

        var error = Assert.Throws<SettingsAssetException>(() => new SettingsAssetLoader(_scratch.Path).Load<SO_BasicSettings>("BasicSettings"));

        // Only the start is compared, so the message may go on with further advice.
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void The_asset_menu_offers_every_settings_kind_under_its_path_and_file_name()
    {
        var menu = new AssetMenu([typeof(SO_BasicSettings).Assembly]);

        // Order counts as well: LevelSettings_SO comes before Level_SO because S sorts ahead of
        // the underscore in ordinal order.
        Assert.Equal(
            new[]
            {
                ("KORVEN/SO/BallsSettings_SO", "BallsSettings", typeof(SO_BallsSettings)),
                ("KORVEN/SO/BasicSettings_SO", "BasicSettings", typeof(SO_BasicSettings)),
                ("KORVEN/SO/LevelSettings_SO", "LevelX_Settings", typeof(SO_LevelSettings)),
                ("KORVEN/SO/Level_SO", "LevelX", typeof(SO_Level)),
                ("KORVEN/SO/PhaseSequence_SO", "LevelX_PhaseSequence", typeof(SO_PhasesSequence)),
                ("KORVEN/SO/PriceList_SO", "PriceList", typeof(SO_PriceList)),
            },
            menu.Items.Select(i => (i.MenuName, i.FileName, i.AssetType)));
    }

    [Fact]
    public void A_new_level_from_the_menu_loads_with_the_level_defaults()
    {
        // The menu entry's file name decides the asset name, so the new file is loaded as LevelX.
        new AssetMenu([typeof(SO_Level).Assembly]).Create("KORVEN/SO/Level_SO", _scratch.Path);

        var level = new SettingsAssetLoader(_scratch.Path).Load<SO_Level>("LevelX");

        Assert.Equal("", level.LevelName);
        // A level without a prefab or colours still loads on its own; no registry is needed
        // because it names no template.
        Assert.Null(level.LevelPrefab);
        Assert.Empty(level.LevelColors);
        Assert.Equal(new Color(0, 0, 0, 0), level.PoolColor);
        Assert.Equal(new Color(0, 1, 1, 1), level.PoolShadowColor1);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), level.CameraColor);
    }

    [Fact]
    public void A_new_basic_settings_asset_must_be_given_levels_before_it_loads()
    {
        var path = new AssetMenu([typeof(SO_BasicSettings).Assembly]).Create("KORVEN/SO/BasicSettings_SO", _scratch.Path);

        // The new file spells out the default values, so they can be edited in place.
        Assert.Contains("\"LoadingScreenFadeInDuration\": 0.3,", File.ReadAllText(path));
        // Creating the asset succeeds but loading it does not: the level list starts empty, and at
        // least two levels are required.
        var error = Assert.Throws<SettingsAssetException>(() => new SettingsAssetLoader(_scratch.Path).Load<SO_BasicSettings>("BasicSettings"));
        Assert.StartsWith("BasicSettings.json: GameLevels holds 0 level(s)", error.Message);
    }
}
