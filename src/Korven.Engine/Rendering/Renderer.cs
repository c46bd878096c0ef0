using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Rendering;

/// <summary>
/// Draws something with shared materials. Asking for <see cref="Material"/> or <see cref="Materials"/>
/// the first time makes per-object copies, so changing them never touches other objects.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _shared = new Material?[1];
    private bool _ownsCopies;

    public bool ShadowCasting { get; set; } = true;

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) _shared = new Material?[1];
            _shared[0] = value;
            _ownsCopies = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => _shared;
        set { _shared = value ?? Array.Empty<Material?>(); _ownsCopies = false; }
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
        if (_ownsCopies) return;
        var copies = new Material?[_shared.Length];
        for (var i = 0; i < copies.Length; i++) copies[i] = _shared[i]?.Copy(_shared[i]!.Name + " (Instance)");
        _shared = copies;
        _ownsCopies = true;
    }

    protected internal override void OnCloned()
    {
        // a clone starts on the template's materials, not on a copy owned by the template
        _ownsCopies = false;
        _shared = (Material?[])_shared.Clone();
    }
}
