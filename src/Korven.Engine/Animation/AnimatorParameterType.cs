namespace KORVEN.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that the transition it fires resets.</summary>
    Trigger,
}
