using System.Numerics;
using KORVEN.Engine.Particles;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.UpgradesShop;

// The purchase puffs are made with the shop, inactive under it, and put themselves away when they
// have played: one made at the purchase cost a clone and a particle buffer in that frame. Taps come
// faster than a puff lasts, so a few are kept; a tap finding them all still playing makes one more,
// which destroys itself as before.
public sealed partial class UpgradesShopController
{
    public const int PuffsAhead = 3;

    private readonly List<GameObject> _puffs = new(PuffsAhead);

    private void MakePuffs()
    {
        if (poofParticles is null) return;
        var active = poofParticles.ActiveSelf;
        poofParticles.SetActive(false);
        try
        {
            for (var i = 0; i < PuffsAhead; i++)
            {
                var puff = RequireHost.Instantiate(poofParticles, Transform.Position, Quaternion.Identity, Transform);
                var effect = puff.GetComponent<ParticleSystem>();
                if (effect is not null)
                {
                    effect.Main.StopAction = ParticleStopAction.Disable;
                    RequireHost.GetSystem<ParticleSimulation>().ReserveBuffers(effect.Main.MaxParticles, PuffsAhead);
                }
                _puffs.Add(puff);
            }
        }
        finally
        {
            poofParticles.SetActive(active);
        }
    }

    private void ShowPuff(Vector3 at)
    {
        for (var i = 0; i < _puffs.Count; i++)
        {
            var puff = _puffs[i];
            if (puff.IsDestroyed || puff.ActiveSelf) continue;
            puff.Transform.Position = at;
            puff.Transform.Rotation = Quaternion.Identity;
            puff.SetActive(true);
            return;
        }
        RequireHost.Instantiate(poofParticles!, at, Quaternion.Identity, Transform);
    }
}
