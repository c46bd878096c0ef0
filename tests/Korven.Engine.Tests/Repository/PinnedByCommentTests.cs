/*
 * Scans the C# sources under src, tests and bench and the top-level Markdown files for the phrase
 * that ties a rule to its tests, and fails when a test class named there is not declared. The root
 * is found first, then the declared names are gathered from tests, and each match is checked
 * against that set. The scan reads this source as well, so the phrase followed by a space must
 * name a real class here too.
 */
using System.Text.RegularExpressions;

namespace KORVEN.Engine.Tests.Repository;

/// <summary>A rule that says which tests pin it names test classes that exist.</summary>
public sealed partial class PinnedByCommentTests
{
    /// <summary>
    /// The list of names runs to the first closing parenthesis, colon, semicolon or full stop, or
    /// to the end of the text.
    /// </summary>
    [GeneratedRegex(@"pinned by\s+(?<names>[^):;.]*)", RegexOptions.IgnoreCase)]
    private static partial Regex PinnedBy();

    [GeneratedRegex(@"\b[A-Z]\w*Tests\b")]
    private static partial Regex TestClassName();

    [GeneratedRegex(@"\b(?:class|record)\s+(?<name>[A-Z]\w*Tests)\b")]
    private static partial Regex TestClassDeclaration();

    // comment lines joined, so a name on the next comment line still counts
    [GeneratedRegex(@"\s*\r?\n\s*//+\s*")]
    private static partial Regex CommentBreak();

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the nearest folder that holds the solution file,
        // so the tests must run from inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korven.sln"))) return dir.FullName;
        throw new InvalidOperationException($"No Korven.sln above {AppContext.BaseDirectory}.");
    }

    /// <summary>
    /// Leaves out obj and bin at any depth, so sources generated by a build are not scanned.
    /// </summary>
    private static IEnumerable<string> Sources(string root, string folder, string pattern) =>
        Directory.EnumerateFiles(Path.Combine(root, folder), pattern, SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    [Fact]
    public void Every_pinned_by_names_only_test_classes_that_exist()
    {
        var root = RepositoryRoot();
        var classes = Sources(root, "tests", "*.cs")
            .SelectMany(f => TestClassDeclaration().Matches(File.ReadAllText(f)).Select(m => m.Groups["name"].Value))
            .ToHashSet();
        var files = new[] { "src", "tests", "bench" }.SelectMany(f => Sources(root, f, "*.cs"))
            .Concat(Directory.EnumerateFiles(root, "*.md"));

        var problems = new List<string>();
        var seen = 0;
        foreach (var file in files)
        {
            var text = CommentBreak().Replace(File.ReadAllText(file), " ");
            foreach (Match m in PinnedBy().Matches(text))
            {
                seen++;
                var names = TestClassName().Matches(m.Groups["names"].Value).Select(n => n.Value).ToList();
                var where = $"{Path.GetRelativePath(root, file)}: \"{m.Value.Trim()}\"";
                if (names.Count == 0) problems.Add($"{where} names no test class");
                problems.AddRange(names.Where(n => !classes.Contains(n)).Select(n => $"{where} names {n}, which does not exist"));
            }
        }

        // Without a minimum count, a search that matches nothing would pass with no problems
        // found.
        Assert.True(seen > 10, $"only {seen} \"pinned by\" found: the search no longer reads the sources");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
