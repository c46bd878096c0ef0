namespace KORVEN.Engine.Animation;

/// <summary>A named parameter of a controller with its default value; each animator holds its own value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultValue)
    {
        Name = name;
        Type = type;
        Index = index;
        Hash = Animator.StringToHash(name);
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public int Hash { get; }

    /// <summary>Position in the controller's parameter list.</summary>
    public int Index { get; }

    /// <summary>The value an animator starts with and returns to when it is reset (bools as 0 or 1).</summary>
    public float DefaultValue { get; }

    public override string ToString() => $"{Type} '{Name}'";
}
