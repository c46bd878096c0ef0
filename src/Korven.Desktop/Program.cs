using KORVEN.Desktop.Bench;
using KORVEN.Desktop.Tools;

namespace KORVEN.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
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
                Console.Error.WriteLine($"Korven: could not start the game: {e.Message}");
                return 1;
            }
            app.Run();
            return app.ScreenshotError is null ? 0 : 1;
        }
    }
}
