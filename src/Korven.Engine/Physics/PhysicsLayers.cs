namespace KORVEN.Engine.Physics;

/// <summary>
/// Named physics layers (0 to 31, <see cref="SceneGraph.GameObject.Layer"/>) and the matrix of which
/// layers touch. The matrix applies to solid contacts and to trigger overlaps alike; a layer number
/// outside 0..31 acts as layer 0. Every pair collides until told otherwise.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;

    private readonly string?[] _names = new string?[Count];
    private readonly uint[] _masks = new uint[Count];
    private readonly Action _changed;

    internal PhysicsLayers(Action changed)
    {
        _changed = changed;
        _names[Default] = "Default";
        Array.Fill(_masks, uint.MaxValue);
    }

    /// <summary>True while some pair of layers does not collide.</summary>
    public bool HasRestrictions { get; private set; }

    /// <summary>The layer of that name, defining it in the first free slot when it is new.</summary>
    public int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var found = NameToLayer(name);
        if (found >= 0) return found;
        for (var i = 1; i < Count; i++)
        {
            if (_names[i] is not null) continue;
            _names[i] = name;
            return i;
        }
        throw new InvalidOperationException($"Cannot define physics layer '{name}': all {Count} layers are taken.");
    }

    /// <summary>Names a given slot (replacing its old name).</summary>
    public void Define(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var other = NameToLayer(name);
        if (other >= 0 && other != layer)
            throw new InvalidOperationException($"Physics layer name '{name}' is already used by layer {other}.");
        _names[layer] = name;
    }

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or the empty string for an unnamed one.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] ?? "" : "";

    public bool Collides(int a, int b) => (_masks[Index(a)] & (1u << Index(b))) != 0;

    public void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (Collides(a, b) == collide) return;
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
        var restricted = false;
        for (var i = 0; i < Count; i++) restricted |= _masks[i] != uint.MaxValue;
        HasRestrictions = restricted;
        _changed();
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetCollision(a, b, !ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => !Collides(a, b);

    /// <summary>The bit mask of the layers a layer collides with.</summary>
    public int CollisionMask(int layer) => unchecked((int)_masks[Index(layer)]);

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    internal static int Index(int layer) => (uint)layer < Count ? layer : Default;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Physics layers run from 0 to {Count - 1}.");
    }
}
