/*
 * Checks how a settings loader turns JSON files into asset objects, and what it says when it
 * can't. A test writes files into a temporary folder, loads one by name, and inspects either the
 * resulting object graph or the SettingsAssetException. xUnit builds a new instance of the class
 * for each test case, so folder, registry and templates are not shared between cases. The nested
 * asset types supply the fields to fill, and their non-default initial values show whether a field
 * left out of the JSON is left alone.
 */
using System.Text.Json;
using KORVEN.Engine.Assets;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.Storage;

namespace KORVEN.Engine.Tests.Assets;

public sealed class SettingsAssetLoaderTests : IDisposable
{
    public enum Mode { Calm = 0, Wild = 7 }

    public sealed class Marker : Component { }

    /// <summary>A value type only a registered converter can read.</summary>
    public sealed record Springiness(float Bounce, float Friction);

    [AssetMenu("Tests/SO/Level_SO", "TestLevelX")]
    public sealed class TestLevel : SettingsAsset
    {
        public string Title = "untitled";
        public GameObject? Prefab;
        public Marker? MarkerOnRoot;
        public List<Color> Colors = new();
        public Color Tint = new(0.5f, 0.25f, 0.125f, 1f);
        public Mode Mode = Mode.Calm;
        /// <summary>
        /// The non-null default separates two cases: a file that omits Optional leaves 4, while an
        /// explicit null clears it.
        /// </summary>
        public int? Optional = 4;
        public TestLevel? Next;
    }

    [AssetMenu("Tests/SO/Root_SO", "TestRootX")]
    public sealed class TestRoot : SettingsAsset
    {
        /// <summary>
        /// The bounds matter to the cases below: 1.5 loads, while 3.5 is refused with both limits
        /// named in the message.
        /// </summary>
        [Range(0, 3)] public float Fade = 0.3f;
        public List<TestLevel> Levels = new();
        public TestLevel? Featured;
        /// <summary>
        /// Starts with one row so that a load which appended to the default, instead of replacing
        /// it, would show an extra [1].
        /// </summary>
        public List<List<int>> Grid = new() { new() { 1 } };
        public int Count = 7;
        public bool Flag = true;
        public int[] Numbers = [];
        public Springiness? Spring;

        /// <summary>
        /// Returning null means the asset is acceptable. Other text becomes the load error,
        /// prefixed with the file name, as in "Root.json: Count may not be 13."
        /// </summary>
        protected internal override string? Validate() => Count == 13 ? "Count may not be 13." : null;
    }

    private readonly TempFolder _folder = new();
    private readonly TemplateRegistry _templates = new();
    private readonly GameObject _markedTemplate = new("Marked");
    private readonly GameObject _plainTemplate = new("Plain");

    public SettingsAssetLoaderTests()
    {
        // Marker goes on this template only, so "Plain" can serve as the template that exists but
        // lacks the wanted component.
        _markedTemplate.AddComponent<Marker>();
        _templates.Register("Marked", _markedTemplate);
        _templates.Register("Plain", _plainTemplate);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Replaces a file of the same name, which the corrected-file test relies on when it writes A
    /// and B a second time.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(_folder.File(name + ".json"), json);

    /// <summary>
    /// Each call gives a loader with nothing loaded yet. A test about sharing or leftovers must
    /// keep one loader in a variable.
    /// </summary>
    private SettingsAssetLoader Loader() => new(_folder.Path, _templates);

    [Fact]
    public void Fields_are_read_by_name_and_assets_and_templates_are_resolved_to_shared_instances()
    {
        // The comment and the trailing comma are part of the test: strict JSON allows neither, but
        // the loader has to. Count is left out on purpose so that its default of 7 can be checked.
        Write("Root", """
            {
              // designers may comment
              "Fade": 1.5,
              "Levels": ["A", "B", "A"],
              "Featured": "B",
              "Grid": [[1, 2], [], [3]],
              "Numbers": [4, 5],
              "Flag": false,
            }
            """);
        // Covers both colour forms. The last hex pair, 80, is 128 in decimal and gives alpha
        // 128/255, while the object form without "a" gets alpha 1.
        Write("A", """{"Title": "First", "Prefab": "Marked", "MarkerOnRoot": "Marked", "Colors": ["#FF000080", {"r": 0, "g": 0.5, "b": 1}], "Mode": "Wild", "Optional": null}""");
        // An enum may be given as a number as well as by name, and null is accepted for a template
        // reference.
        Write("B", """{"Prefab": null, "Tint": {"r": 1, "g": 1, "b": 1, "a": 0}, "Mode": 0}""");

        var loader = Loader();
        var root = loader.Load<TestRoot>("Root");

        Assert.Equal("Root", root.AssetName);
        Assert.Equal(1.5f, root.Fade);
        Assert.False(root.Flag);
        Assert.Equal(7, root.Count);
        Assert.Equal(new[] { new[] { 1, 2 }, [], new[] { 3 } }, root.Grid.Select(r => r.ToArray()));
        Assert.Equal(new[] { 4, 5 }, root.Numbers);

        var a = root.Levels[0];
        // Levels names "A" twice, and both entries must be one object, so a change through one
        // reference is seen through the other.
        Assert.Same(a, root.Levels[2]);
        Assert.Same(root.Featured, root.Levels[1]);
        Assert.Same(a, loader.Load<TestLevel>("A"));
        Assert.Equal("First", a.Title);
        // Templates are handed out as registered, not cloned; a component field gets the component
        // on that same template's root.
        Assert.Same(_markedTemplate, a.Prefab);
        Assert.Same(_markedTemplate.GetComponent<Marker>(), a.MarkerOnRoot);
        Assert.Equal(new[] { new Color(1, 0, 0, 128 / 255f), new Color(0, 0.5f, 1, 1) }, a.Colors);
        Assert.Equal(Mode.Wild, a.Mode);
        Assert.Null(a.Optional);

        var b = root.Featured!;
        Assert.Equal("untitled", b.Title);
        Assert.Null(b.Prefab);
        Assert.Equal(new Color(1, 1, 1, 0), b.Tint);
        Assert.Equal(Mode.Calm, b.Mode);
        Assert.Equal(4, b.Optional);
        // Assets reached only through references are listed too. The keys are sorted because the
        // test does not depend on load order.
        Assert.Equal(new[] { "A", "B", "Root" }, loader.Loaded.Keys.Order());
    }

    [Fact]
    public void Assets_that_refer_to_each_other_in_a_cycle_load_as_one_graph()
    {
        // Ping needs Pong, which needs Ping again. This can only end if an asset can be found by
        // name before its own fields are all filled.
        Write("Ping", """{"Next": "Pong"}""");
        Write("Pong", """{"Next": "Ping"}""");

        var ping = Loader().Load<TestLevel>("Ping");

        Assert.Same(ping, ping.Next!.Next);
        Assert.Equal("Pong", ping.Next.AssetName);
    }

    /// <summary>
    /// Paths in the messages use zero-based indexes, so Grid[1][0] is the first entry of the second
    /// row. A fault inside a referenced asset is reported under that asset's file, not under
    /// Root.json; the "Other" case gives both, since the mismatch belongs to Root's field and the
    /// detail to Other.json.
    /// </summary>
    [Theory]
    [InlineData("""{"Levels": ["A", "Level9"]}""", "Root.json: field Levels[1] names asset 'Level9', which does not exist (no Level9.json in ")]
    [InlineData("""{"Featured": "../A"}""", "Root.json: field Featured names asset '../A', which is not a valid asset name")]
    [InlineData("""{"Featured": "Root"}""", "Root.json: field Featured names asset 'Root', which is a TestRoot, not the TestLevel wanted.")]
    [InlineData("""{"Featured": 3}""", "Root.json: field Featured expects the name of a TestLevel asset, found 3.")]
    [InlineData("""{"Featured": "BadTemplate"}""", "BadTemplate.json: field Prefab names template 'Nowhere', which does not exist.")]
    [InlineData("""{"Featured": "NoMarker"}""", "NoMarker.json: field MarkerOnRoot names template 'Plain', which has no Marker on its root.")]
    [InlineData("""{"Featured": "BadColour"}""", "BadColour.json: field Colors[1]: '#12' is not a colour")]
    [InlineData("""{"Featured": "BadMode"}""", "BadMode.json: field Mode expects one of Calm, Wild, found Sideways.")]
    [InlineData("""{"Count": "seven"}""", "Root.json: field Count expects a whole number, found the text \"seven\".")]
    [InlineData("""{"Count": 1.5}""", "Root.json: field Count expects a whole number, found 1.5.")]
    [InlineData("""{"Grid": [[1], ["x"]]}""", "Root.json: field Grid[1][0] expects a whole number, found the text \"x\".")]
    [InlineData("""{"Levels": null}""", "Root.json: field Levels expects a list of TestLevel, found null.")]
    [InlineData("""{"Cuont": 1}""", "Root.json: unknown field 'Cuont'; TestRoot has no such public field.")]
    [InlineData("""{"AssetName": "Other"}""", "Root.json: unknown field 'AssetName'")]
    [InlineData("""{"Count": 1, "Count": 2}""", "Root.json: field Count is given twice.")]
    [InlineData("""{"Fade": 3.5}""", "Root.json: field Fade is 3.5, outside its range 0 to 3.")]
    [InlineData("""{"Spring": {"Bounce": 1}}""", "Root.json: field Spring has type Springiness, which settings files cannot hold; register a converter for it.")]
    [InlineData("""{"Count": 13}""", "Root.json: Count may not be 13.")]
    [InlineData("""{"Levels": ["A", "A13"]}""", "A13.json: field Title expects a text, found null.")]
    [InlineData("""["Count"]""", "Root.json must hold one JSON object, found Array.")]
    [InlineData("""{"Count": 99999999999}""", "Root.json: field Count is 99999999999, outside the whole numbers it can hold (-2147483648 to 2147483647).")]
    [InlineData("""{"Fade": 1e999}""", "Root.json: field Fade is 1e999, outside the numbers it can hold")]
    [InlineData("""{"Featured": "Other"}""", "Root.json: field Featured names asset 'Other', which is not a TestLevel (none of its fields belong to one): Other.json: unknown field 'Prices'")]
    [InlineData("""{"Count": 1""", "Root.json is not valid JSON")]
    public void A_bad_value_or_reference_is_reported_with_the_file_and_the_field(string rootJson, string expected)
    {
        // The helper files are the same for each case, and rootJson decides which of them is
        // reached through a reference.
        Write("Root", rootJson);
        Write("A", "{}");
        Write("A13", """{"Title": null}""");
        Write("BadTemplate", """{"Prefab": "Nowhere"}""");
        Write("NoMarker", """{"MarkerOnRoot": "Plain"}""");
        Write("BadColour", """{"Colors": ["#00FF00", "#12"]}""");
        Write("BadMode", """{"Mode": "Sideways"}""");
        Write("Other", """{"Prices": [1, 2]}""");

        var error = Assert.Throws<SettingsAssetException>(() => Loader().Load<TestRoot>("Root"));

        // Only the start is compared, because some messages go on with text that varies, such as
        // the temporary folder's path.
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void A_missing_top_level_asset_or_a_template_without_a_registry_is_reported()
    {
        // No file refers to the asset here, so the message has no file and field in front.
        var missing = Assert.Throws<SettingsAssetException>(() => Loader().Load<TestRoot>("Nothing"));
        Assert.StartsWith("Settings asset 'Nothing' does not exist (no Nothing.json in ", missing.Message);

        Write("A", """{"Prefab": "Marked"}""");
        var noRegistry = Assert.Throws<SettingsAssetException>(() => new SettingsAssetLoader(_folder.Path).Load<TestLevel>("A"));
        Assert.Equal("A.json: field Prefab names template 'Marked', but the loader was given no template registry.", noRegistry.Message);
    }

    [Fact]
    public void A_failed_load_leaves_nothing_behind_so_a_corrected_file_loads_fresh()
    {
        // A is sound and B is broken, so A has already been read when the load fails. This makes
        // the test cover undoing finished work, not just the asset at fault.
        Write("Root", """{"Levels": ["A", "B"]}""");
        Write("A", """{"Title": "kept?"}""");
        Write("B", """{"Mode": "Sideways"}""");
        var loader = Loader();

        Assert.Throws<SettingsAssetException>(() => loader.Load<TestRoot>("Root"));
        Assert.Empty(loader.Loaded);

        // The same loader is used again. Had it kept the first A, the title would still be "kept?"
        // after this write.
        Write("A", """{"Title": "corrected"}""");
        Write("B", """{"Mode": "Wild"}""");
        var root = loader.Load<TestRoot>("Root");
        Assert.Equal("corrected", root.Levels[0].Title);
        Assert.Equal(Mode.Wild, root.Levels[1].Mode);
    }

    [Fact]
    public void A_registered_converter_reads_its_type_and_its_refusals_name_the_file_and_field()
    {
        var loader = Loader();
        // The converter picks its own JSON names, here in lower case, and GetProperty matches case
        // exactly. It has to be registered before the load, since Springiness is otherwise
        // refused. Loading uses the first delegate; the second writes.
        loader.Converters.Register(
            e => new Springiness(e.GetProperty("bounce").GetSingle(), e.GetProperty("friction").GetSingle()),
            (w, s) => JsonSerializer.Serialize(w, new { bounce = s.Bounce, friction = s.Friction }));

        Write("Root", """{"Spring": {"bounce": 0.8, "friction": 0.1}}""");
        Assert.Equal(new Springiness(0.8f, 0.1f), loader.Load<TestRoot>("Root").Spring);

        // Without "friction", GetProperty throws KeyNotFoundException inside the converter. The
        // loader wraps it, adding file and field and keeping the cause as InnerException.
        Write("Other", """{"Spring": {"bounce": 0.8}}""");
        var error = Assert.Throws<SettingsAssetException>(() => loader.Load<TestRoot>("Other"));
        Assert.StartsWith("Other.json: field Spring: ", error.Message);
        Assert.IsType<KeyNotFoundException>(error.InnerException);
    }
}
