/*
 * Creates settings files through AssetMenu for the marked classes of this test assembly, then
 * loads them back, reads their JSON or expects a refusal. The constructor registers a converter
 * for Springiness and gives it to the menu's writer. The loader in the round trip needs the same
 * converters, or it could not read what was written.
 */
using System.Text.Json;
using KORVEN.Engine.Assets;
using KORVEN.Engine.Tests.Storage;
using static KORVEN.Engine.Tests.Assets.SettingsAssetLoaderTests;

namespace KORVEN.Engine.Tests.Assets;

public sealed class AssetMenuTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SettingsValueConverters _converters = new();
    private readonly AssetMenu _menu;

    public AssetMenuTests()
    {
        // The reading and the writing side must use the same property names, bounce and friction,
        // or a written value would not load back.
        _converters.Register(
            e => new Springiness(e.GetProperty("bounce").GetSingle(), e.GetProperty("friction").GetSingle()),
            (w, s) => JsonSerializer.Serialize(w, new { bounce = s.Bounce, friction = s.Friction }));
        _menu = new AssetMenu([typeof(AssetMenuTests).Assembly], new SettingsAssetWriter(_converters));
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_menu_lists_the_marked_asset_classes_of_the_given_assemblies()
    {
        // The comparison includes the order, so Level_SO must be listed before Root_SO.
        Assert.Equal(
            new[] { ("Tests/SO/Level_SO", "TestLevelX", typeof(TestLevel)), ("Tests/SO/Root_SO", "TestRootX", typeof(TestRoot)) },
            _menu.Items.Select(i => (i.MenuName, i.FileName, i.AssetType)));
    }

    [Theory]
    [InlineData("Tests/SO/Root_SO", "TestRootX")]
    [InlineData("Tests/SO/Level_SO", "TestLevelX")]
    public void Create_writes_the_kinds_defaults_which_load_back_unchanged(string menuName, string fileName)
    {
        // The subfolder does not exist yet, so Create has to make it.
        var path = _menu.Create(menuName, Path.Combine(_folder.Path, "new"));

        Assert.Equal(Path.Combine(_folder.Path, "new", fileName + ".json"), path);
        var item = _menu.Find(menuName);
        var loaded = new SettingsAssetLoader(Path.GetDirectoryName(path)!, converters: _converters).Load(item.AssetType, fileName);
        var fresh = (SettingsAsset)Activator.CreateInstance(item.AssetType)!;
        fresh.AssetName = fileName;
        var writer = new SettingsAssetWriter(_converters);
        // Comparing the JSON text covers all the fields the writer puts out, without the classes
        // needing an equality of their own.
        Assert.Equal(writer.ToJson(fresh), writer.ToJson(loaded));
        Assert.Equal(writer.ToJson(fresh), File.ReadAllText(path));
    }

    [Fact]
    public void Created_files_spell_out_every_field_with_exact_colours()
    {
        var path = _menu.Create("Tests/SO/Level_SO", _folder.Path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        Assert.Equal(
            new[] { "Title", "Prefab", "MarkerOnRoot", "Colors", "Tint", "Mode", "Optional", "Next" },
            root.EnumerateObject().Select(p => p.Name));
        // An empty reference is written as null and not left out, so the file shows that the field
        // exists.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("Prefab").ValueKind);
        Assert.Equal("Calm", root.GetProperty("Mode").GetString());
        // 0.125 is one eighth, which a float holds exactly, so no tolerance is needed.
        Assert.Equal(0.125f, root.GetProperty("Tint").GetProperty("b").GetSingle());
    }

    [Fact]
    public void Create_never_overwrites_and_an_unknown_menu_path_lists_the_known_ones()
    {
        var path = _menu.Create("Tests/SO/Root_SO", _folder.Path);
        // The content is changed first, because overwriting with identical defaults would go
        // unnoticed.
        File.WriteAllText(path, """{"Count": 99}""");

        var exists = Assert.Throws<IOException>(() => _menu.Create("Tests/SO/Root_SO", _folder.Path));
        Assert.StartsWith("TestRootX.json already exists in ", exists.Message);
        Assert.Equal("""{"Count": 99}""", File.ReadAllText(path));

        var unknown = Assert.Throws<ArgumentException>(() => _menu.Create("Tests/SO/Nope", _folder.Path));
        Assert.Contains("\"Tests/SO/Level_SO\", \"Tests/SO/Root_SO\"", unknown.Message);
    }

    [Fact]
    public void Create_refuses_a_kind_whose_file_the_loader_could_not_read()
    {
        // No writer is passed, so nothing here knows how to write Springiness.
        var withoutConverter = new AssetMenu([typeof(AssetMenuTests).Assembly]);

        var error = Assert.Throws<SettingsAssetException>(() => withoutConverter.Create("Tests/SO/Root_SO", _folder.Path));

        Assert.Equal("TestRootX.json: field Spring has type Springiness, which settings files cannot hold; register a converter for it.", error.Message);
        // The refusal must leave nothing behind, not even an empty or half-written file.
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }
}
