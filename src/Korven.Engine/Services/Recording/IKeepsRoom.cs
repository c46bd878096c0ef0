namespace KORVEN.Engine.Services.Recording;

/// <summary>A recording service whose lists keep spare room, topped up behind the loading screen.</summary>
internal interface IKeepsRoom
{
    /// <summary>Makes sure the next level's calls fit without growing a list.</summary>
    void KeepRoom();
}
