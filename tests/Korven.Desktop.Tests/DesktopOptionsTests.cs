/*
 * Pins down how DesktopOptions.Parse turns arguments into values, defaults and error texts, and
 * keeps the README, the help text and the parser in step. Parse reports bad input through Error,
 * which is null when the arguments are good, so the tests compare that text instead of expecting
 * exceptions.
 */
namespace KORVEN.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_a_screenshot_alone_runs_thirty_fixed_frames()
    {
        var o = DesktopOptions.Parse(new[] { "--frames", "7", "--screenshot", "out/a.png", "--data", "/tmp/d", "--seed", "-3", "--width", "300", "--height", "500", "--no-batching", "--no-shadows" });
        Assert.Null(o.Error);
        Assert.Equal((7, "out/a.png", "/tmp/d", (int?)-3, 300, 500, true, true), (o.Frames, o.ScreenshotPath, o.DataFolder, o.Seed, o.Width, o.Height, o.NoBatching, o.NoShadows));
        // No argument asks for the fixed step by name; it follows from the others.
        Assert.True(o.FixedStep);

        // The upper-case ending must pass as a .png file, and without --frames the count becomes
        // 30.
        var shot = DesktopOptions.Parse(new[] { "--screenshot", "x.PNG" });
        Assert.Equal(30, shot.Frames);

        var plain = DesktopOptions.Parse(Array.Empty<string>());
        Assert.Equal((0, 540, 960, (int?)null, false), (plain.Frames, plain.Width, plain.Height, plain.Seed, plain.FixedStep));
        Assert.Equal((false, false, 0, (string?)null), (plain.Demo, plain.Autopilot, plain.VictoryAtFrame, plain.NewAssetMenuPath));

        // the live bench measures frames as they come: --frames only says how many
        var live = DesktopOptions.Parse(new[] { "--bench-play", "--balls", "2000", "--frames", "300" });
        Assert.Equal((true, (int?)2000, 300, false), (live.BenchPlay, live.Balls, live.Frames, live.FixedStep));

        // --new-asset takes two values, the menu path and then the folder.
        var look = DesktopOptions.Parse(new[] { "--demo", "--autopilot", "--victory-at", "40", "--new-asset", "KORVEN/SO/Level_SO", "out/levels" });
        Assert.Null(look.Error);
        Assert.Equal((true, true, 40, "KORVEN/SO/Level_SO", "out/levels"), (look.Demo, look.Autopilot, look.VictoryAtFrame, look.NewAssetMenuPath, look.NewAssetFolder));
    }

    /// <summary>
    /// An option name is not taken as a value, so "--frames --seed 3" lacks one, while "-5" is read
    /// as a number and refused for its range. Numbers too large for an int get a message with the
    /// limits instead of an overflow.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--seed", "3" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames wants a number above 0, got '0'")]
    [InlineData(new[] { "--width", "-5" }, "--width wants a number above 0, got '-5'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed wants a whole number, got '1.5'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames wants a whole number from 1 to 2147483647, got '99999999999'")]
    [InlineData(new[] { "--seed", "-99999999999" }, "--seed wants a whole number from -2147483648 to 2147483647, got '-99999999999'")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot wants a .png file, got 'shot.jpg'")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "--balls", "0" }, "--balls wants a number above 0, got '0'")]
    [InlineData(new[] { "--new-asset", "KORVEN/SO/Level_SO" }, "--new-asset needs a value")]
    [InlineData(new[] { "--victory-at", "soon" }, "--victory-at wants a whole number, got 'soon'")]
    public void Bad_arguments_are_named_in_the_error(string[] args, string error)
    {
        Assert.Equal(error, DesktopOptions.Parse(args).Error);
    }

    [Fact]
    public void The_readme_lists_exactly_the_options_the_help_prints()
    {
        // The look-behind refuses a dash that follows a word character or another dash, so
        // "--no-batching" counts once and gives no extra "-batching". A letter must follow the
        // dashes, which keeps out numbers such as -3.
        static HashSet<string> Options(string text) =>
            System.Text.RegularExpressions.Regex.Matches(text, @"(?<![\w-])--?[a-z][a-z-]*").Select(m => m.Value).ToHashSet();
        // Climbs from the test binaries' folder until a README.md turns up; dir ends as null if
        // the root is passed without one.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        var start = readme.IndexOf("Options (", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no options list");
        // The search for the blank line starts at the first bullet, so a blank line between the
        // heading and the list does not end the section early.
        var end = readme.IndexOf("\n\n", readme.IndexOf("\n- ", start, StringComparison.Ordinal), StringComparison.Ordinal);
        var listed = Options(readme[start..end]);
        var help = Options(DesktopOptions.Usage);
        Assert.True(help.SetEquals(listed),
            $"only in --help: {string.Join(", ", help.Except(listed))}; only in the README: {string.Join(", ", listed.Except(help))}");
        // Every option in the help must also be known to the parser. Two values follow each one,
        // enough for --new-asset; complaints about those values do not matter, only one that calls
        // the option itself unknown.
        foreach (var option in help)
            Assert.DoesNotContain($"unknown option '{option}'", DesktopOptions.Parse([option, "1", "2"]).Error ?? "");
    }
}
