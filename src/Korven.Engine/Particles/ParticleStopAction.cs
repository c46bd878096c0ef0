namespace KORVEN.Engine.Particles;

/// <summary>What happens to the effect's object once the effect has stopped and its components were told.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>The object is deactivated.</summary>
    Disable,

    /// <summary>The object is destroyed at the end of the frame.</summary>
    Destroy,
}
