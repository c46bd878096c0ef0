using KORVEN.Content.Levels;
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.Assets;

namespace KORVEN.Content;

/// <summary>The designers' data of one run: the settings assets read from content/ and the templates they name.</summary>
public sealed class GameContent
{
    public const string BasicSettingsName = "BasicSettings";
    public const string BallsSettingsName = "BallsSettings";

    private GameContent(SO_BasicSettings basic, SO_BallsSettings balls, SocialSdkSettings social, TemplateRegistry templates)
    {
        BasicSettings = basic;
        BallsSettings = balls;
        SocialSdk = social;
        Templates = templates;
    }

    public SO_BasicSettings BasicSettings { get; }
    public SO_BallsSettings BallsSettings { get; }
    public SocialSdkSettings SocialSdk { get; }
    public TemplateRegistry Templates { get; }

    /// <summary>The content/ folder shipped beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The templates the settings name: one level template and one island dressing per level design of the content folder.</summary>
    public static TemplateRegistry CreateTemplates(string? folder = null)
    {
        var templates = new TemplateRegistry();
        LevelDesigns.Register(templates, folder ?? DefaultFolder);
        return templates;
    }

    /// <summary>Content made in code, for tools and tests.</summary>
    public static GameContent FromSettings(SO_BasicSettings basic, SO_BallsSettings balls, SocialSdkSettings social, TemplateRegistry? templates = null) =>
        new(basic, balls, social, templates ?? CreateTemplates());

    public static GameContent Load(string? folder = null)
    {
        var templates = CreateTemplates(folder);
        var loader = new SettingsAssetLoader(folder ?? DefaultFolder, templates);
        var basic = loader.Load<SO_BasicSettings>(BasicSettingsName);
        var balls = loader.Load<SO_BallsSettings>(BallsSettingsName);
        var social = loader.Load<SocialSdkSettings>(SocialSdkSettings.DefaultAssetName);
        ContentChecks.ThrowIfAny(basic, balls);
        return new GameContent(basic, balls, social, templates);
    }
}
