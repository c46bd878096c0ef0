/*
 * Names the vibration asked of IHaptics.Play; the values carry no duration or strength.
 */
namespace KORVEN.Engine.Services;

public enum HapticPattern
{
    Selection,
    LightImpact,
    MediumImpact,
    Failure,
}
