/*
 * Turns the command line into one run and its exit code. Modes that need no window return before
 * DesktopApp.Open; the render benchmark runs before the start scene is loaded, the play benchmark
 * after it. Otherwise the game loop runs and progress is saved once it ends. Bad arguments give
 * 64, a null app gives 2, and failures caught here while opening or loading give 1.
 */
using KORVEN.Desktop.Bench;
using KORVEN.Desktop.Tools;

namespace KORVEN.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
        // Tested before the parse error, so asking for help prints the usage and succeeds even
        // when another argument is wrong.
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"Korven: {options.Error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }

        if (options.CheckContent)
            return CheckContentCommand.Run(options.ContentFolder ?? KORVEN.Content.GameContent.DefaultFolder, Console.Out, Console.Error);

        if (options.Headless) return HeadlessRun.Run(options, Console.Out, Console.Error);

        if (options.NewAssetMenuPath is not null)
            return NewAssetCommand.Run(options.NewAssetMenuPath, options.NewAssetFolder!, Console.Out, Console.Error);

        DesktopApp? app;
        try
        {
            app = DesktopApp.Open(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Korven: could not start: {e.Message}");
            return 1;
        }
        if (app is null) return 2;

        // Every return below, benchmarks and failures included, disposes the app on its way out.
        using (app)
        {
            if (options.BenchRender) return RenderBench.Run(app, options);
            try
            {
                app.LoadStartScene();
            }
            catch (Exception e)
            {
                // broken content is the install's fault, not a crash: name it and still close the window cleanly
                app.Host.Log.Exception(e, "Starting the game");
                Console.Error.WriteLine($"Korven: could not start the game: {e.Message}");
                return 1;
            }
            if (options.BenchPlay) return LiveBench.Run(app, options);
            try
            {
                app.Run();
            }
            catch (Exception e)
            {
                // The save is handed over as a delegate because an exception skips the normal save
                // below.
                return CrashReport.Handle(e, app.Host.Log, app.SaveOnExit, app.LogPath, Console.Error);
            }
            if (!app.SaveOnExit())
            {
                // the run looked fine, but the player's progress is gone: say so and do not report success
                Console.Error.WriteLine($"Korven: progress could not be saved to {app.Host.Preferences.Location}; the reason is above.");
                return 1;
            }
            // A screenshot error still fails the run, although play and saving both succeeded.
            return app.ScreenshotError is null ? 0 : 1;
        }
    }
}
