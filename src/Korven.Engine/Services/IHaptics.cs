namespace KORVEN.Engine.Services;

/// <summary>Short vibrations. While switched off, requests are dropped.</summary>
public interface IHaptics
{
    /// <summary>The on/off switch; on unless switched off.</summary>
    bool Enabled { get; set; }

    void Play(HapticPattern pattern);
}
