/*
 * Starts the built program as a separate process and judges each run by its exit code, its output,
 * the files it leaves and the pixels of its screenshot. A test takes new paths from TempPng and
 * TempFolder, passes them as options to DesktopProcess.Run, and checks the exit code before it
 * loads the picture, since a failed run may have left none. CountLike then counts pixels close to
 * a flat palette colour, while CountHue finds colours whose brightness varies with the lighting.
 * The limits are shares or rough counts, so small drawing differences pass but a missing element
 * does not.
 */
using KORVEN.Content;
using KORVEN.Desktop.Demo;
using KORVEN.Desktop.Tests.Support;

namespace KORVEN.Desktop.Tests;

/// <summary>
/// Runs the built program in a window under the current display and looks at its screenshots.
/// Everything a test writes (screenshots, data folders) goes into one temporary folder removed after it.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests share neither this folder
    /// nor the name counter, and Dispose runs after each one.
    /// </summary>
    private readonly TempFolder _temp = new("korven-smoke-");
    /// <summary>
    /// Last number handed out. Pictures and data folders draw on the same count: the first test
    /// gets data-1, then shot-2, shot-3 and shot-4.
    /// </summary>
    private int _names;

    public void Dispose() => _temp.Dispose();

    [DisplayFact]
    public void The_game_opens_on_the_loading_screen_and_fades_onto_the_island_with_its_coin_counter()
    {
        var data = TempFolder();
        // Each frame count is a separate run from the start, not one run photographed three times.
        // Select is lazy, so ToArray is what performs the runs, once each and in this order, on
        // the same data folder.
        var shots = new[] { 3, 20, 60 }.Select(n =>
        {
            var path = TempPng();
            var run = DesktopProcess.Run(new[] { "--frames", n.ToString(), "--screenshot", path, "--data", data });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode} at {n} frames: {run.Stderr}");
            return PngImage.Load(path);
        }).ToArray();
        var (loading, fading, island) = (shots[0], shots[1], shots[2]);
        var total = loading.Width * loading.Height;

        // the opaque loading card: its sky fills most of the window and the title is drawn in cream
        Assert.True(CountLike(loading, Palette.Sky, 0, loading.Height, 12) > total / 3, "the loading screen's sky is missing");
        Assert.True(CountLike(loading, Palette.Cream, 0, loading.Height / 2, 12) > 3000, "the loading screen's title is missing");
        // Grass is looked for here because any see-through part of the card would let the island's
        // main colour appear.
        Assert.True(CountLike(loading, Palette.Grass, 0, loading.Height, 12) < total / 20, "the island shows through the opaque loading screen");

        // half way the card is fading: less of its sky, not yet the whole island
        var fadingSky = CountLike(fading, Palette.Sky, 0, fading.Height, 12);
        // Sky blended with a differently coloured island leaves the narrow band of 12 steps, so
        // the count drops while the card is still partly visible.
        Assert.True(fadingSky < CountLike(loading, Palette.Sky, 0, loading.Height, 12) / 2, "the loading screen has not started fading at frame 20");
        Assert.True(CountLike(fading, Palette.Grass, 0, fading.Height, 12) < CountLike(island, Palette.Grass, 0, island.Height, 12) / 2,
            "the loading screen is already gone at frame 20");

        // then the island fills the lower window and the coin counter sits at the top right
        Assert.True(CountLike(island, Palette.Grass, island.Height / 3, island.Height, 40) > total / 4, "the island is missing");
        // (the pond is sky blue too: look below it, where the card's sky would lie over the island)
        Assert.True(CountLike(island, Palette.Sky, island.Height * 3 / 4, island.Height, 12) < total / 100, "the loading screen is still drawn at frame 60");
        // Only the right half of the top eighth is searched, so coin-coloured pixels elsewhere
        // cannot stand in for the counter.
        Assert.True(CountLike(island, Palette.Coin, 0, island.Height / 8, 30, fromX: island.Width / 2) > 800, "the coin of the coin counter is missing");
        Assert.True(CountLike(island, Palette.Cream, 0, island.Height / 8, 30, fromX: island.Width / 2) > 300, "the coin count is missing");

        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "closing the window did not flush the saved data");
    }

    [DisplayFact]
    public void A_damaged_save_is_kept_aside_reported_on_stderr_and_logged_and_the_game_starts_afresh()
    {
        var data = TempFolder();
        // TempFolder only names a path, so the folder must be made before a file can be put in it.
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        // The text stops with both objects still open, so it cannot be parsed as JSON.
        File.WriteAllText(prefs, "{\"ints\":{\"Coins\":12");
        var run = DesktopProcess.Run(new[] { "--frames", "10", "--data", data });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // Single fails on no copy and also on two, so one damaged save must give exactly one file
        // set aside.
        var aside = Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*"));
        Assert.Equal("{\"ints\":{\"Coins\":12", File.ReadAllText(aside));
        var line = Assert.Single(run.Stderr.Split('\n'), l => l.Contains("is damaged", StringComparison.Ordinal));
        Assert.StartsWith("[error] ", line);
        Assert.Contains(aside, line);
        Assert.Contains(aside, File.ReadAllText(Path.Combine(data, "korven.log")));
        // only warnings and errors reach stderr unless asked for more
        Assert.DoesNotContain("[info]", run.Stderr);
        Assert.True(File.Exists(prefs), "the exit save did not write a fresh file");
    }

    [DisplayFact]
    public void A_data_path_that_is_a_file_plays_on_says_why_nothing_is_saved_and_does_not_report_success()
    {
        // The path is used for a file here, which works because TempFolder has created nothing at
        // it.
        var file = TempFolder();
        File.WriteAllText(file, "not a folder");
        var run = DesktopProcess.Run(new[] { "--frames", "10", "--data", file });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"[error] Could not save progress to '{Path.Combine(file, "prefs.json")}'", run.Stderr);
        Assert.Contains("Korven: progress could not be saved to ", run.Stderr);
        // The program must leave a file it was wrongly given as its data folder untouched.
        Assert.Equal("not a folder", File.ReadAllText(file));
        File.Delete(file);
    }

    [DisplayFact]
    public void The_victory_panel_shows_its_card_stars_and_next_button()
    {
        var path = TempPng();
        var run = DesktopProcess.Run(new[] { "--victory-at", "40", "--frames", "100", "--screenshot", path, "--data", TempFolder() });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var png = PngImage.Load(path);
        Assert.True(CountLike(png, Palette.Cream, 0, png.Height, 12) > 80_000, "the card is missing");
        // Only the bottom four tenths count. Multiplying before dividing matters, as 6 / 10 alone
        // is 0 in whole numbers.
        Assert.True(CountLike(png, Palette.Go, png.Height * 6 / 10, png.Height, 12) > 15_000, "the next button is missing");
        Assert.True(CountLike(png, Palette.Coin, png.Height / 6, png.Height / 2, 12) > 20_000, "the ribbon and stars are missing");
    }

    [DisplayFact]
    public void The_demo_screenshot_shows_sea_island_every_ball_colour_and_the_title()
    {
        var path = TempPng();
        var run = DesktopProcess.Run(new[] { "--demo", "--frames", "30", "--screenshot", path });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var png = PngImage.Load(path);
        // No size is asked for, so this pins the demo's default size.
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Every third pixel both ways is sampled: 180 by 320, or 57,600 pixels.
        var distinct = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
            {
                var p = png[x, y];
                // Each channel keeps its top five bits, so shades within the same step of 8 count
                // as one colour. For example (255, 128, 7) becomes 31, 16 and 0, packed as 32256.
                distinct.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3));
            }
        Assert.True(distinct.Count > 300, $"only {distinct.Count} distinct colours: the picture is nearly blank");

        // the sea fills the view behind the island, lit but not shadowed there
        Assert.True(Near(png[8, 200], DemoPalette.Water, 30), $"top-left pixel {png[8, 200]} is not the sea's colour");

        Assert.True(CountLike(png, DemoPalette.Island, 0, png.Height) > 20_000, "the island floor is missing");
        // Balls are matched by hue because light and shade move their pixels too far from the flat
        // colour for CountLike.
        foreach (var c in DemoPalette.Balls)
            Assert.True(CountHue(png, c) > 400, $"too few pixels of ball colour {c}");

        // Near-white pixels are counted in rows 40 to 179 only, the band where the title is
        // expected.
        var white = 0;
        for (var y = 40; y < 180; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                if (p.R > 245 && p.G > 245 && p.B > 245) white++;
            }
        Assert.True(white > 1500, $"only {white} white pixels where the title should be");
    }

    [DisplayFact]
    public void Batching_on_and_off_draw_the_same_picture_at_the_asked_size()
    {
        var on = TempPng();
        var off = TempPng();
        // The two runs differ only in --no-batching and the output path, so a difference in the
        // pictures comes from the batching.
        var a = DesktopProcess.Run(new[] { "--demo", "--frames", "12", "--width", "270", "--height", "480", "--screenshot", on });
        var b = DesktopProcess.Run(new[] { "--demo", "--frames", "12", "--width", "270", "--height", "480", "--no-batching", "--screenshot", off });
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, $"exits {a.ExitCode}, {b.ExitCode}: {a.Stderr} {b.Stderr}");
        var pa = PngImage.Load(on);
        var pb = PngImage.Load(off);
        // Both sizes are checked before the loop, which reads the second picture with the bounds
        // of the first.
        Assert.Equal((270, 480), (pa.Width, pa.Height));
        Assert.Equal((270, 480), (pb.Width, pb.Height));
        var differing = 0;
        for (var y = 0; y < pa.Height; y++)
            for (var x = 0; x < pa.Width; x++)
            {
                var p = pa[x, y];
                var q = pb[x, y];
                // The three channel differences are added up: 8 on each makes 24 and still counts
                // as equal, 25 does not.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) differing++;
            }
        // At 270 by 480 the limit is 129,600 / 200 = 648, so at most 647 pixels may differ.
        Assert.True(differing < pa.Width * pa.Height / 200, $"{differing} pixels differ between the batched and the one-by-one picture");
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_is_named_and_fails_the_run_after_saving_as_usual()
    {
        var data = TempFolder();
        // a file where the screenshot's folder should be: no folder can be made there
        var blocker = _temp.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "shot.png");
        var run = DesktopProcess.Run(new[] { "--frames", "3", "--screenshot", path, "--data", data });
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains($"could not write the screenshot '{path}'", run.Stderr);
        // The .NET runtime prints these words for an exception nobody caught; the failure must be
        // handled and reported instead.
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the failed screenshot kept the saved data from being flushed");
    }

    [DisplayFact]
    public void Broken_shipped_settings_are_named_and_fail_the_start_without_a_crash()
    {
        // The settings file is broken in a private copy, so the other tests' program keeps its
        // good one.
        var program = DesktopProcess.CopyProgram(TempFolder());
        File.WriteAllText(Path.Combine(program, "content", "BallsSettings.json"), "{ broken");
        DesktopProcess.Result run;
        try
        {
            run = DesktopProcess.Run(new[] { "--frames", "3", "--data", TempFolder() }, programFolder: program);
        }
        finally
        {
            // The copy is removed even when the run throws, and before the asserts, which need
            // only the captured result.
            Directory.Delete(program, recursive: true);
        }
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains("could not start the game", run.Stderr);
        Assert.Contains("BallsSettings.json", run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        var run = DesktopProcess.Run(new[] { "--frames", "5" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        // Both streams are joined, so the message must be the only line on either of them. Empty
        // entries are dropped because the final line break would otherwise add one.
        var lines = (run.Stdout + run.Stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("no display", line);
    }

    [Fact]
    public void A_bad_option_is_named_and_fails_before_any_window()
    {
        // The display is withheld here too: getting 64 and not the 2 of a missing display shows
        // that options are checked first.
        var run = DesktopProcess.Run(new[] { "--frames", "many" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(64, run.ExitCode);
        Assert.Contains("--frames wants a whole number, got 'many'", run.Stderr);
    }

    private string TempPng() => _temp.File($"shot-{++_names}.png");

    private string TempFolder() => _temp.File($"data-{++_names}");

    /// <summary>
    /// Colour channels run from 0 to 1 and are scaled to the pixel's 0 to 255; alpha is ignored.
    /// With tolerance 12, a channel of 0.5 is 127.5 and accepts 116 to 139.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, KORVEN.Engine.Color c, int tolerance) =>
        Math.Abs(p.R - c.R * 255) <= tolerance && Math.Abs(p.G - c.G * 255) <= tolerance && Math.Abs(p.B - c.B * 255) <= tolerance;

    /// <summary>
    /// Rows run from fromY up to but not including toY, and columns from fromX to the right edge,
    /// so an empty range gives 0.
    /// </summary>
    private static int CountLike(PngImage png, KORVEN.Engine.Color c, int fromY, int toY, int tolerance = 40, int fromX = 0)
    {
        var n = 0;
        for (var y = fromY; y < toY; y++)
            for (var x = fromX; x < png.Width; x++)
                if (Near(png[x, y], c, tolerance)) n++;
        return n;
    }

    /// <summary>Pixels of the colour's hue, saturated and bright enough to be a lit or shaded ball.</summary>
    private static int CountHue(PngImage png, KORVEN.Engine.Color c)
    {
        var (h, s, _) = Hsv(c.R, c.G, c.B);
        var n = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                var (ph, ps, pv) = Hsv(p.R / 255f, p.G / 255f, p.B / 255f);
                var dh = MathF.Abs(ph - h);
                // Hue is a circle, so the shorter way round counts: 358 and 3 are 5 degrees apart,
                // not 355.
                dh = MathF.Min(dh, 360 - dh);
                // The saturation test also keeps out greys and white, to which Hsv gives hue 0,
                // the same as pure red.
                if (dh < 9 && ps > s * 0.7f && pv > 0.35f) n++;
            }
        return n;
    }

    /// <summary>
    /// Takes channels from 0 to 1 and returns the hue in degrees from 0 up to 360, with saturation
    /// and value from 0 to 1. For example (0, 0.5, 1) has blue as its maximum, giving 60 * (-0.5 +
    /// 4) = 210.
    /// </summary>
    private static (float H, float S, float V) Hsv(float r, float g, float b)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        // Equal channels are handled first because d would be a zero divisor. The red case can be
        // negative, since % keeps the sign: (1, 0, 0.5) gives -30, which the next line turns into
        // 330.
        var h = d == 0 ? 0 : max == r ? 60 * ((g - b) / d % 6) : max == g ? 60 * ((b - r) / d + 2) : 60 * ((r - g) / d + 4);
        if (h < 0) h += 360;
        return (h, max == 0 ? 0 : d / max, max);
    }
}
