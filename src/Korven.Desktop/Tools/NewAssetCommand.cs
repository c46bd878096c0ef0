using System.Reflection;
using KORVEN.Engine.Assets;

namespace KORVEN.Desktop.Tools;

/// <summary>
/// The asset menu on the command line: writes a new settings asset with its class's defaults. Needs no
/// window; an existing file is never overwritten.
/// </summary>
public static class NewAssetCommand
{
    /// <summary>The assemblies whose settings classes the menu offers.</summary>
    public static IReadOnlyList<Assembly> MenuAssemblies { get; } = new[]
    {
        typeof(KORVEN.Core.Settings.SO_BasicSettings).Assembly,
        typeof(KORVEN.Content.GameContent).Assembly,
    };

    /// <summary>Writes the asset and prints its path; returns the process exit code.</summary>
    public static int Run(string menuPath, string folder, TextWriter output, TextWriter error)
    {
        try
        {
            var menu = new AssetMenu(MenuAssemblies);
            var path = menu.Create(menuPath, folder);
            output.WriteLine(Path.GetFullPath(path));
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error.WriteLine($"Korven: {e.Message}");
            return 1;
        }
    }
}
