namespace KORVEN.Engine.Physics;

/// <summary>Whether a body sweeps its motion between steps to catch thin or fast contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts from overlaps at the step's poses only.</summary>
    Discrete,

    /// <summary>Swept contacts against everything the body moves through.</summary>
    Continuous,

    /// <summary>Same as <see cref="Continuous"/> here: every swept body is tested against every other.</summary>
    ContinuousDynamic,

    /// <summary>Same as <see cref="Continuous"/> here.</summary>
    ContinuousSpeculative,
}
