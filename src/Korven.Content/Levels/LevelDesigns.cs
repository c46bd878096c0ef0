using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>
/// The level designs under content/levels/: each file NAME.json is registered as the level template
/// NAME and the island dressing NAME + <see cref="EnvironmentSuffix"/>. A design is read (strictly,
/// once) when the first of its two templates is asked for; its problems name the file as
/// "levels/NAME.json".
/// </summary>
public static class LevelDesigns
{
    public const string FolderName = "levels";
    public const string EnvironmentSuffix = "Environment";

    public static string FolderIn(string contentFolder) => Path.Combine(contentFolder, FolderName);

    public static string FileOf(string name) => $"{FolderName}/{name}.json";

    /// <summary>The names of the designs in the content folder, in ordinal order.</summary>
    public static List<string> Names(string contentFolder)
    {
        var folder = FolderIn(contentFolder);
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.EnumerateFiles(folder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public static LevelDesign Load(string contentFolder, string name)
    {
        try
        {
            return new SettingsAssetLoader(FolderIn(contentFolder)).Load<LevelDesign>(name);
        }
        catch (SettingsAssetException e)
        {
            throw new SettingsAssetException($"{FolderName}/{e.Message}", e);
        }
    }

    public static void Register(TemplateRegistry templates, string contentFolder)
    {
        foreach (var name in Names(contentFolder))
        {
            LevelDesign? design = null;
            LevelDesign Design() => design ??= Load(contentFolder, name);
            templates.Register(name, () => LevelTemplates.Build(name, Design()));
            var environment = name + EnvironmentSuffix;
            templates.Register(environment, () => EnvironmentTemplates.Build(environment, Design()));
        }
    }
}
