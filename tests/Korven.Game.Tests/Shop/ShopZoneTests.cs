/*
 * Puts an UpgradesShopTrigger on a trigger box in a physics scene and watches when it shows the
 * shop panel. RigWithZone builds the player rig and the zone around the origin and hands both to
 * the test, which must dispose the rig. The tests then step frames and read the panel's IsShown
 * and the zone's PlayerCollidersInside.
 */
using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Game.Tests.Player;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Shop;

/// <summary>The shop zone's volume with real physics: the real scoop driven through it, and a ball rolled through it.</summary>
public sealed class ShopZoneTests
{
    private static (PlayerRig Rig, UpgradesShopTrigger Zone) RigWithZone(Vector3 scoopStart)
    {
        var rig = new PlayerRig(scoopStart);
        var go = new GameObject("ShopZone");
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With the size below, the box spans -1.4 to 1.4 in x and z and 0 to 1.2 in height.
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.Size = new Vector3(2.8f, 1.2f, 2.8f);
        var zone = go.AddComponent<UpgradesShopTrigger>();
        zone.shopUI = rig.Shop.uiView;
        rig.Balls.Container.InjectGameObject(go);
        rig.Balls.Scene.Add(go);
        rig.Frame();
        return (rig, zone);
    }

    [Fact]
    public void The_scoop_opens_the_zone_with_its_first_collider_and_closes_it_with_its_last()
    {
        var (rig, zone) = RigWithZone(new Vector3(0f, 0f, -4f));
        using var _ = rig;
        var panel = rig.Shop.uiView;
        var shown = new List<bool>();
        var most = 0;
        var openWithOne = false;

        rig.Tilt(new Vector2(0f, 1f));
        for (var f = 0; f < 240; f++)
        {
            rig.Frame();
            shown.Add(panel.IsShown);
            most = Math.Max(most, zone.PlayerCollidersInside);
            // Once more than one collider has been inside, a count of 1 means that the scoop is on
            // its way out; the panel must still be shown then.
            if (most > 1 && zone.PlayerCollidersInside == 1) openWithOne |= panel.IsShown;
        }

        // shown over one stretch of frames: one opening, one closing
        var changes = shown.Zip(shown.Skip(1)).Count(p => p.First != p.Second);
        // Two changes and a hidden panel at the end mean hidden, shown, hidden, with no flicker as
        // further colliders enter or leave.
        Assert.Equal(2, changes);
        Assert.False(shown[^1]);
        Assert.Equal(3, most);
        Assert.True(openWithOne, "the zone closed when the first of the scoop's colliders left it");
        // no level is running: the camera is skipped with a warning, the panel still works
        Assert.Single(rig.Balls.Log.Messages(LogLevel.Warning), m => m.Contains("has no GameCameras of a running level"));
    }

    [Fact]
    public void A_ball_rolling_through_the_zone_leaves_it_closed()
    {
        // The scoop starts well away from the box, so that the ball is what meets the zone. The
        // ball has 4.4 units to go from z = -3 to the far edge at 1.4, with drag off so that it
        // does not slow down on the way.
        var (rig, zone) = RigWithZone(new Vector3(-8f, 0f, -8f));
        using var _ = rig;
        var ball = rig.Balls.Ball(new Vector3(0f, 0.15f, -3f));
        var body = ball.GO.GetComponent<Rigidbody>()!;
        body.Drag = 0f;
        body.Velocity = new Vector3(0f, 0f, 5f);

        for (var f = 0; f < 90; f++)
        {
            rig.Frame();
            Assert.False(rig.Shop.uiView.IsShown);
        }

        Assert.True(ball.GO.Transform.Position.Z > 1.4f, $"the ball stopped at {ball.GO.Transform.Position} before crossing the zone");
        Assert.Equal(0, zone.PlayerCollidersInside);
        Assert.False(rig.Host.Physics.Layers.Collides(GameLayers.ShopZone, PhysicsLayers.Default));
        Assert.True(rig.Host.Physics.Layers.Collides(GameLayers.ShopZone, GameLayers.Player));
    }
}
