namespace KORVEN.Engine.Particles;

/// <summary>A value picked uniformly in [Min, Max] for each particle; a single number converts to a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public bool IsConstant => Min == Max;

    internal float Pick(Core.RandomSource random) => IsConstant ? Min : random.Range(Min, Max);
}
