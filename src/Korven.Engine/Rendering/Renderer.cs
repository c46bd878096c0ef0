using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Rendering;

/// <summary>
/// Draws something with shared materials. Asking for <see cref="Material"/> or <see cref="Materials"/>
/// makes a per-object copy of each slot that does not hold one yet, so changing them never touches other objects;
/// after that the shared slots hold the copies. Assigning a material (shared or not) puts it in its slot as it is,
/// and the next per-object request copies it again.
/// </summary>
public abstract class Renderer : Component
{
    [DesignerSet] private Material?[] _shared = new Material?[1];
    private Material?[] _copies = Array.Empty<Material?>(); // the copies this renderer made, by slot

    public bool ShadowCasting { get; set; } = true;

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) _shared = new Material?[1];
            _shared[0] = value;
        }
    }

    public Material?[] SharedMaterials
    {
        get => _shared;
        set => _shared = value ?? Array.Empty<Material?>();
    }

    /// <summary>The first per-object material (copied from the shared one on first use).</summary>
    public Material? Material
    {
        get { EnsureCopies(); return SharedMaterial; }
        set => SharedMaterial = value;
    }

    public Material?[] Materials
    {
        get { EnsureCopies(); return _shared; }
        set => SharedMaterials = value;
    }

    private void EnsureCopies()
    {
        if (_copies.Length != _shared.Length) Array.Resize(ref _copies, _shared.Length);
        var copied = false;
        for (var i = 0; i < _shared.Length; i++)
        {
            if (_shared[i] is not { } m || ReferenceEquals(m, _copies[i])) continue;
            if (!copied)
            {
                _shared = (Material?[])_shared.Clone(); // never write into an array the caller handed in
                copied = true;
            }
            _shared[i] = m.Copy(m.Name + " (Instance)");
            _copies[i] = _shared[i];
        }
    }

}
