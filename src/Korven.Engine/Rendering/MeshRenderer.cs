namespace KORVEN.Engine.Rendering;

/// <summary>Draws a mesh with the object's transform; one material per draw.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}
