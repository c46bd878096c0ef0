/*
 * Copies the shipped content to a temporary folder, rewrites single fields in its JSON files with
 * Set and loads the result. GameContent.Load must throw a SettingsAssetException whose message
 * begins with the file and field at fault. One test leaves the copy untouched, which shows that
 * the refusals come from the edits.
 */
using System.Text.Json.Nodes;
using KORVEN.Content;
using KORVEN.Engine.Assets;

namespace KORVEN.Game.Tests.Flow;

/// <summary>The shipped content with one value changed: what loads but cannot be played is refused with its file and field.</summary>
public sealed class ContentChecksTests : IDisposable
{
    private readonly TempFolder _folder = new("korven-content-");

    /// <summary>
    /// Edits are made to this copy, so a test cannot damage the shipped files or affect another
    /// test.
    /// </summary>
    public ContentChecksTests() => _folder.CopyIn(GameContent.DefaultFolder);

    public void Dispose() => _folder.Dispose();

    private void Set(string asset, string field, string json)
    {
        var path = _folder.File(asset + ".json");
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        node[field] = json == "" ? null : JsonNode.Parse(json);
        // JsonNode cannot hold 1e999 or 50.5-as-int mistakes faithfully: write such values as text
        File.WriteAllText(path, node.ToJsonString().Replace("\"@", "").Replace("@\"", ""));
    }

    [Fact]
    public void The_shipped_content_passes_every_check()
    {
        var content = GameContent.Load(_folder.Path);
        Assert.Empty(ContentChecks.Find(content.BasicSettings, content.BallsSettings));
    }

    /// <summary>
    /// Expected texts are prefixes, so the end of a message may change freely. A message about
    /// several problems starts with their count, so a match here also shows that the edit caused a
    /// single finding.
    /// </summary>
    [Theory]
    [InlineData("BallsSettings", "FieldMass", "0", "BallsSettings.json: field FieldMass is 0; a ball's mass must be above 0.")]
    [InlineData("BallsSettings", "HoleMass", "-0.1", "BallsSettings.json: field HoleMass is -0.1; a ball's mass must be above 0.")]
    [InlineData("BallsSettings", "ScoopDrag", "-1", "BallsSettings.json: field ScoopDrag is -1; drag cannot be negative.")]
    [InlineData("BallsSettings", "FormMass", "\"@1e999@\"", "BallsSettings.json: field FormMass is 1e999, outside the numbers it can hold")]
    [InlineData("Level3", "LevelColors", "[\"#FFFFFFFF\"]", "Level3.json: field LevelColors holds 1 colour(s), but ")]
    [InlineData("Level1", "LevelPrefab", "\"Level1Environment\"", "Level1.json: field LevelPrefab names template 'Level1Environment', which is not a level")]
    [InlineData("BasicSettings", "Prices", "[\"PriceList_Height\", \"PriceList_Width\"]", "BasicSettings.json: field Prices names 2 price list(s); there must be one per upgrade")]
    [InlineData("PriceList_Width", "Prices", "[]", "PriceList_Width.json: field Prices is empty")]
    [InlineData("PriceList_Speed", "Prices", "[10, -5]", "PriceList_Speed.json: field Prices[1] is -5; a price cannot be negative.")]
    [InlineData("BasicSettings", "PlayerSpeed", "[3.5, -4, 5, 6, 7]", "BasicSettings.json: field PlayerSpeed[1] is -4; a speed cannot be negative.")]
    [InlineData("BasicSettings", "PlayerBalanceStartMoney", "-10", "BasicSettings.json: field PlayerBalanceStartMoney is -10; starting coins cannot be negative.")]
    [InlineData("BasicSettings", "PlayerBalanceStartMoney", "\"@50.5@\"", "BasicSettings.json: field PlayerBalanceStartMoney expects a whole number, found 50.5.")]
    [InlineData("BasicSettings", "GameLevels", "[\"PriceList_Height\", \"Level2\"]",
        "BasicSettings.json: field GameLevels[0] names asset 'PriceList_Height', which is not a SO_Level")]
    public void Content_that_breaks_play_is_refused_at_load_naming_file_and_field(string asset, string field, string json, string expected)
    {
        Set(asset, field, json);
        var error = Assert.Throws<SettingsAssetException>(() => GameContent.Load(_folder.Path));
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void Speed_levels_beyond_the_stickmans_looks_are_refused()
    {
        // Both lists get six entries, so every price has a speed to sell and the complaint is
        // about the looks: 6 levels against 5.
        Set("PriceList_Speed", "Prices", "[1, 2, 3, 4, 5, 6]");
        Set("BasicSettings", "PlayerSpeed", "[3, 3.5, 4, 4.5, 5, 5.5]");
        var error = Assert.Throws<SettingsAssetException>(() => GameContent.Load(_folder.Path));
        Assert.StartsWith("PriceList_Speed.json: field Prices sells 6 speed level(s), but the stickman has 5 looks", error.Message);
    }

    [Fact]
    public void Several_problems_are_listed_together()
    {
        // The two faults lie in different files, so the checks must carry on after the first
        // finding. The order in which they are listed is left open.
        Set("BallsSettings", "FieldMass", "0");
        Set("PriceList_Width", "Prices", "[]");
        var error = Assert.Throws<SettingsAssetException>(() => GameContent.Load(_folder.Path));
        Assert.StartsWith("2 problems in the content:\n", error.Message);
        Assert.Contains("FieldMass", error.Message);
        Assert.Contains("PriceList_Width.json", error.Message);
    }
}
