/*
 * Runs the desktop program with --check-content and judges it by its exit code and output. The
 * failure tests copy the content beside the test binaries into a scratch folder, damage that copy
 * and pass its path to the program, so the shipped content stays as it is. Each test gets its own
 * scratch folder, because xUnit creates a new instance of the class per test.
 */
using KORVEN.Desktop.Tests.Support;

namespace KORVEN.Desktop.Tests;

/// <summary>The program's content check, run as the CI runs it and on a broken copy of the content.</summary>
public sealed class CheckContentTests : IDisposable
{
    private readonly TempFolder _scratch = new("korven-check-");

    public void Dispose() => _scratch.Dispose();

    private string CopyContent() => _scratch.CopyIn(Path.Combine(AppContext.BaseDirectory, "content"), "content");

    /// <summary>
    /// Replaces every occurrence of the text. The text must be there first: otherwise a changed
    /// content file would leave the copy undamaged, and the test would fail later with a misleading
    /// message.
    /// </summary>
    private static void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
    }

    [Fact]
    public void The_shipped_content_passes_without_a_window()
    {
        var result = DesktopProcess.Run(new[] { "--check-content" }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        // The program's stderr is the failure message, so a failed run shows which problems it
        // named.
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains("is fine", result.Stdout);
    }

    [Fact]
    public void A_broken_copy_fails_with_every_problem_named_by_file_and_field()
    {
        var content = CopyContent();
        var levels = Path.Combine(content, "levels");
        Edit(Path.Combine(levels, "Level1.json"), "\"BallsNeeded\":", "\"BallsNeded\":");
        // The zone goes in at the front of the array, so it is reported as SpawnZones[0]. The
        // message gives only the first and third numbers: size [2, 1, 2] reads <2, 2>.
        Edit(Path.Combine(levels, "Level2.json"), "\"SpawnZones\": [", "\"SpawnZones\": [ { \"Center\": [30, 0, 0], \"Size\": [2, 1, 2] },");
        // This is the level's file in the content root, not the one under levels, which the other
        // two edits change.
        Edit(Path.Combine(content, "Level3.json"), "\"LevelPrefab\": \"Level3\"", "\"LevelPrefab\": \"Level99\"");

        var result = DesktopProcess.Run(new[] { "--check-content", content }, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("levels/Level1.json: unknown field 'Form.Holes[0].BallsNeded'", result.Stderr);
        Assert.Contains("levels/Level2.json: field SpawnZones[0] (centre <30, 0>, size <2, 2>) is not inside the field", result.Stderr);
        Assert.Contains("Level3.json: field LevelPrefab names template 'Level99', which does not exist.", result.Stderr);
        // One problem per edit: all three are reported in a single run, and none brings a second
        // one with it.
        Assert.Contains("3 content problems", result.Stderr);
    }

    [Fact]
    public void The_checks_the_game_runs_at_load_are_part_of_it()
    {
        var content = CopyContent();
        Edit(Path.Combine(content, "BallsSettings.json"), "\"FieldMass\": 0.101", "\"FieldMass\": 0");
        // Only the start of the list changes, so a first price of 50 becomes -5 and is reported as
        // Prices[0].
        Edit(Path.Combine(content, "PriceList_Width.json"), "[50,", "[-5,");

        var result = DesktopProcess.Run(new[] { "--check-content", content }, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("BallsSettings.json: field FieldMass is 0; a ball's mass must be above 0.", result.Stderr);
        Assert.Contains("PriceList_Width.json: field Prices[0] is -5; a price cannot be negative.", result.Stderr);
        Assert.Contains("2 content problems", result.Stderr);
    }

    [Fact]
    public void Too_few_level_colours_are_told_once_by_the_design_check_not_again_by_the_load_check()
    {
        var content = CopyContent();
        var level = Path.Combine(content, "Level2.json");
        // Edited as a JSON tree rather than with Edit, since the whole array is replaced whatever
        // colours it holds.
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(level))!;
        node["LevelColors"] = new System.Text.Json.Nodes.JsonArray("#FFFFFFFF");
        File.WriteAllText(level, node.ToJsonString());

        var result = DesktopProcess.Run(new[] { "--check-content", content }, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("but Level2.json gives only 1 level colours", result.Stderr);
        // This is the load check's wording for the same fault; it must stay out when the design
        // check has already told it.
        Assert.DoesNotContain("field LevelColors holds 1 colour(s)", result.Stderr);
    }
}
