/*
 * Writes level designs as JSON into a temporary content folder and checks both outcomes of loading
 * them. Broken designs, each made from the valid sample by one text edit, must throw an error that
 * names the file and the field's path. Valid ones must come out of the template registry as a
 * pair, the level under the design's name and its dressing under that name plus Environment.
 * Dispose releases the folder after each case.
 */
using KORVEN.Content;
using KORVEN.Content.Levels;
using KORVEN.Engine.Assets;

namespace KORVEN.Game.Tests.Levels;

/// <summary>A level design is read as strictly as any settings asset: a broken one is refused naming its file and the field's path.</summary>
public sealed class LevelDesignLoadTests : IDisposable
{
    private readonly TempFolder _content = new("korven-designs-");
    /// <summary>A small valid design: three holes, one spawn zone, one prop.</summary>
    private const string Valid = """
        {
          "Form": {
            "Shape": "Rectangle",
            "Size": [9, 7.5],
            "Holes": [
              { "Position": [0, 1.6], "Color": "Unknown", "BallsNeeded": 100 },
              { "Position": [-2.7, -1.5], "Color": "LevelColor1", "BallsNeeded": 20, "MoneyReward": 75 },
              { "Position": [2.7, -1.5], "Color": "LevelColor2", "BallsNeeded": 20, "MoneyReward": 75 }
            ]
          },
          "SpawnZones": [{ "Center": [-5.5, 0, 1], "Size": [2, 1, 18] }],
          "MinimumBallsOnField": 200,
          "Props": [{ "Kind": "Pine", "Position": [6, 6] }]
        }
        """;

    public void Dispose() => _content.Dispose();

    private void Write(string name, string text)
    {
        // Creating a folder that already exists does nothing, so a test can write several designs
        // in a row.
        Directory.CreateDirectory(LevelDesigns.FolderIn(_content.Path));
        File.WriteAllText(Path.Combine(LevelDesigns.FolderIn(_content.Path), name + ".json"), text);
    }

    private static string Replace(string text, string from, string to)
    {
        // Stops with a readable failure if the sample no longer holds the text; otherwise IndexOf
        // would return -1 and the slice would throw.
        Assert.Contains(from, text);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // Replaces the first match and leaves later ones. The text for 20 balls stands in two
        // holes, and the edit hits the earlier one, hence Holes[1] in the expected error.
        return text[..at] + to + text[(at + from.Length)..];
    }

    /// <summary>
    /// Each edit leaves the JSON syntax intact, so the refusal has to come from the field checks.
    /// In the last row Form becomes an empty array and the old object moves under Forms to keep the
    /// braces balanced; the wrong type of Form is still what must be reported.
    /// </summary>
    [Theory]
    [InlineData("\"BallsNeeded\": 100", "\"BallsNeded\": 100", "unknown field 'Form.Holes[0].BallsNeded'")]
    [InlineData("\"MinimumBallsOnField\": 200", "\"MinimumBallsOnField\": 200, \"MinimumBallsOnField\": 20", "field MinimumBallsOnField is given twice")]
    [InlineData("\"BallsNeeded\": 20,", "\"BallsNeeded\": \"twenty\",", "field Form.Holes[1].BallsNeeded expects a whole number")]
    [InlineData("\"Color\": \"LevelColor2\"", "\"Color\": \"Teal\"", "field Form.Holes[2].Color expects one of Unknown, LevelColor1")]
    [InlineData("\"Shape\": \"Rectangle\"", "\"Shape\": \"Hexagon\"", "field Form.Shape expects one of Rectangle, Rounded, Oval")]
    [InlineData("\"Size\": [9, 7.5]", "\"Size\": [9]", "field Form.Size: expects 2 numbers")]
    [InlineData("{ \"Center\": [-5.5, 0, 1]", "{ \"Center\": [-5.5, \"up\", 1]", "field SpawnZones[0].Center: expects 3 numbers")]
    [InlineData("\"Form\": {", "\"Form\": [], \"Forms\": {", "field Form expects an object (FormDesign)")]
    public void A_broken_design_is_refused_with_its_file_and_field(string from, string to, string expected)
    {
        Write("Broken", Replace(Valid, from, to));
        var e = Assert.Throws<SettingsAssetException>(() => LevelDesigns.Load(_content.Path, "Broken"));
        Assert.StartsWith("levels/Broken.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_registry_builds_a_level_and_its_dressing_from_every_design_and_nothing_else()
    {
        Write("Meadow", Valid);
        Write("Second", Replace(Valid, "\"Shape\": \"Rectangle\"", "\"Shape\": \"Oval\""));
        var templates = GameContent.CreateTemplates(_content.Path);

        // Comparing the whole sorted list also catches surplus templates, which the lookups below
        // would miss.
        Assert.Equal(new[] { "Meadow", "MeadowEnvironment", "Second", "SecondEnvironment" }, templates.Names.Order(StringComparer.Ordinal));
        Assert.True(templates.TryGet("Meadow", out var level));
        Assert.Equal(3, level.GetComponentInChildren<Form>()!.holes.Count);
        Assert.True(templates.TryGet("SecondEnvironment", out var dressing));
        Assert.NotEmpty(dressing.Transform.Children);
    }
}
