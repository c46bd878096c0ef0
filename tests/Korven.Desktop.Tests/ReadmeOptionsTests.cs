using System.Text.RegularExpressions;

namespace KORVEN.Desktop.Tests;

public sealed partial class ReadmeOptionsTests
{
    [GeneratedRegex(@"(?<![\w-])--[a-z][a-z-]*")]
    private static partial Regex OptionPattern();

    private static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(file) && File.Exists(Path.Combine(dir.FullName, "Korven.sln"))) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("README.md next to Korven.sln was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_readme_lists_every_option_that_help_prints()
    {
        var readme = Readme();
        var options = OptionPattern().Matches(DesktopOptions.Usage).Select(m => m.Value).Distinct().ToList();
        Assert.Contains("--frames", options);
        var missing = options.Where(o => !Regex.IsMatch(readme, $"(?<![\\w-]){Regex.Escape(o)}(?![a-z-])")).ToList();
        Assert.True(missing.Count == 0, "README.md does not list: " + string.Join(", ", missing));
    }
}
