using KORVEN.Engine.Core;

namespace KORVEN.Engine.Physics;

/// <summary>
/// Surface values shared by any number of colliders. A change acts at once on every collider that
/// uses the material, including contacts that are already touching.
/// Friction: the solver has one Coulomb coefficient per contact; it takes the combined
/// <see cref="DynamicFriction"/>. <see cref="StaticFriction"/> is kept with the material (and copied by
/// tools that set both) but not told apart from the dynamic value.
/// </summary>
public sealed class PhysicsMaterial
{
    private readonly List<PhysicsWorld> _worlds = new(1);
    private float _bounciness;
    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private PhysicsMaterialCombine _frictionCombine;
    private PhysicsMaterialCombine _bounceCombine;

    public PhysicsMaterial(string name = "PhysicsMaterial") => Name = name;

    public string Name { get; set; }

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Set(ref _bounciness, Check(value, 0f, 1f, nameof(Bounciness)));
    }

    /// <summary>Friction while sliding, 0 or more.</summary>
    public float DynamicFriction
    {
        get => _dynamicFriction;
        set => Set(ref _dynamicFriction, Check(value, 0f, float.MaxValue, nameof(DynamicFriction)));
    }

    /// <summary>Friction at rest, 0 or more (see the class remarks).</summary>
    public float StaticFriction
    {
        get => _staticFriction;
        set => Set(ref _staticFriction, Check(value, 0f, float.MaxValue, nameof(StaticFriction)));
    }

    public PhysicsMaterialCombine FrictionCombine
    {
        get => _frictionCombine;
        set { if (_frictionCombine != value) { _frictionCombine = value; Changed(); } }
    }

    public PhysicsMaterialCombine BounceCombine
    {
        get => _bounceCombine;
        set { if (_bounceCombine != value) { _bounceCombine = value; Changed(); } }
    }

    /// <summary>The combined value for a contact between two materials.</summary>
    public static float Combine(float a, PhysicsMaterialCombine modeA, float b, PhysicsMaterialCombine modeB)
    {
        var mode = modeA > modeB ? modeA : modeB;
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => $"PhysicsMaterial '{Name}'";

    internal void AddWorld(PhysicsWorld world)
    {
        if (!_worlds.ContainsReference(world)) _worlds.Add(world);
    }

    internal void RemoveWorld(PhysicsWorld world) => _worlds.RemoveReference(world);

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        for (var i = 0; i < _worlds.Count; i++) _worlds[i].OnMaterialChanged(this);
    }

    private float Check(float value, float min, float max, string what)
    {
        if (float.IsNaN(value) || value < min || value > max)
            throw new ArgumentOutOfRangeException(what, value, $"{what} of {this} must be between {min} and {max}.");
        return value;
    }
}
