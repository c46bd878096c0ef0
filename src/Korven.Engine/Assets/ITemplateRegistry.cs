using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Assets;

/// <summary>Templates by name, for settings fields that name a template.</summary>
public interface ITemplateRegistry
{
    bool TryGet(string name, out GameObject template);

    /// <summary>The name a template is registered under, or null.</summary>
    string? NameOf(GameObject template);
}
