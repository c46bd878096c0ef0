/*
 * Runs the new-asset command against a temporary folder and checks its exit code, its output and
 * the file it leaves. xUnit makes a new instance of the class for each test and disposes it
 * afterwards, so the tests don't see each other's files.
 */
using System.Text.Json;
using KORVEN.Desktop.Tools;

namespace KORVEN.Desktop.Tests;

public sealed class NewAssetCommandTests : IDisposable
{
    private readonly TempFolder _temp = new("korven-assets-");

    // a folder the command has to make
    private string _folder => _temp.File("assets");

    [Fact]
    public void A_new_asset_is_written_with_its_defaults_its_path_printed_and_never_overwritten()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, NewAssetCommand.Run("KORVEN/SO/BasicSettings_SO", _folder, output, error));
        // The file name is the last part of the menu path without its _SO ending.
        var path = Path.Combine(_folder, "BasicSettings.json");
        Assert.Equal(Path.GetFullPath(path), output.ToString().Trim());
        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);

        // Replaces the content with a marker, so that an overwrite by the second run would show.
        File.WriteAllText(path, "{ \"kept\": true }");
        var again = new StringWriter();
        Assert.Equal(1, NewAssetCommand.Run("KORVEN/SO/BasicSettings_SO", _folder, new StringWriter(), again));
        Assert.Contains("already exists", again.ToString());
        Assert.Equal("{ \"kept\": true }", File.ReadAllText(path));
    }

    [Fact]
    public void An_unknown_menu_path_fails_and_lists_the_known_ones()
    {
        var error = new StringWriter();
        Assert.Equal(1, NewAssetCommand.Run("KORVEN/SO/Nothing", _folder, new StringWriter(), error));
        Assert.Contains("\"KORVEN/SO/Nothing\"", error.ToString());
        Assert.Contains("\"KORVEN/SO/Level_SO\"", error.ToString());
        // Passes whether the folder was never made or was made and left empty.
        Assert.False(Directory.Exists(_folder) && Directory.EnumerateFiles(_folder).Any());
    }

    public void Dispose() => _temp.Dispose();
}
