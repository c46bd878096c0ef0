using KORVEN.Content.Levels;

namespace KORVEN.Desktop.Tools;

/// <summary>Checks a content folder without a window: every problem on its own line with file and field; exit code 1 when there is any.</summary>
public static class CheckContentCommand
{
    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        List<ContentProblem> problems;
        try
        {
            problems = ContentCheck.Run(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Korven: cannot read the content in {folder}: {e.Message}");
            return 1;
        }
        foreach (var problem in problems) error.WriteLine(problem);
        var designs = LevelDesigns.Names(folder).Count;
        if (problems.Count > 0)
        {
            error.WriteLine($"Korven: {problems.Count} content problem{(problems.Count == 1 ? "" : "s")} in {folder}.");
            return 1;
        }
        output.WriteLine($"Content in {folder} is fine: {designs} level designs and the settings they belong to.");
        return 0;
    }
}
