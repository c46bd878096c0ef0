using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Bomb;

/// <summary>
/// A volume that sets bombs off: an arming volume starts a delay on every entry (the extra ones end
/// harmlessly, a bomb explodes once), an instant volume explodes the bomb at once.
/// </summary>
public sealed class BombTrigger : Component
{
    public bool isPreActivationTrigger;
    public float preActivationDelay = 1.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Bomb>() is not { } bomb) return;
        if (isPreActivationTrigger) bomb.PreActivate(preActivationDelay);
        else bomb.Activate();
    }
}
