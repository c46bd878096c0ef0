/*
 * Checks that spawn points are drawn from zones in proportion to their area. PickByWeight is
 * tested on its own with fixed draws, and GetPos is tested on a manager living in a headless
 * scene. The scene tests attach the zones to a root object first, then the manager, then add the
 * root to the scene, and draw points only after that.
 */
using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.SpawnZones;

namespace KORVEN.Game.Tests.Balls;

public sealed class SpawnZonesTests
{
    /// <summary>
    /// Areas 30 and 10 sum to 40, so a draw of 0.75 lands at 30, the end of the first zone, while
    /// 0.7501 lands at 30.004 and passes into the second.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30f, 10f }, 0.75f, 0)] // exactly on the boundary: the earlier zone
    [InlineData(new[] { 30f, 10f }, 0.7501f, 1)]
    [InlineData(new[] { 30f, 10f }, 1f, 1)] // the last fraction is exactly 1
    [InlineData(new[] { 0f, 5f }, 0f, 0)] // an empty first zone wins only a draw of exactly 0
    [InlineData(new[] { 0f, 5f }, 0.001f, 1)]
    [InlineData(new[] { 5f, 0f }, 1f, 0)] // an empty last zone is never chosen
    [InlineData(new[] { 0.1f, 0.2f, 0.3f, 0.7f }, 1f, 3)] // sums that are not exact in binary still end on 1
    public void Roulette_choice_by_area(float[] areas, float draw, int expected)
    {
        Assert.Equal(expected, SpawnZonesManager.PickByWeight(areas.ToList(), draw));
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f, 0f })]
    public void A_list_without_area_raises(float[] areas)
    {
        var e = Assert.Throws<InvalidOperationException>(() => SpawnZonesManager.PickByWeight(areas.ToList(), 0.5f));
        Assert.Equal("Something wrong with the algorithm or list", e.Message);
    }

    [Fact]
    public void Zones_of_areas_30_and_10_get_points_three_to_one_inside_their_boxes()
    {
        // A fixed seed makes the 8000 draws, and so the measured ratio, repeatable.
        var (host, scene, _) = TestHosts.New(seed: 7);
        var root = new GameObject("zones");
        var a = Zone(root, new Vector3(-20, 0.5f, 0), new Vector3(6, 1, 5));
        var b = Zone(root, new Vector3(20, 0.5f, 0), new Vector3(2, 1, 5));
        var manager = root.AddComponent<SpawnZonesManager>();
        scene.Add(root);

        int first = 0, second = 0;
        for (var i = 0; i < 8000; i++)
        {
            var p = manager.GetPos();
            // Height is not spread over the box: Y stays at the zone's centre although the box is
            // 1 high.
            Assert.Equal(0.5f, p.Y);
            if (p.X < 0) { first++; Assert.InRange(p.X, -23f, -17f); }
            else { second++; Assert.InRange(p.X, 19f, 21f); }
            Assert.InRange(p.Z, -2.5f, 2.5f);
        }
        // The floor areas are 6 x 5 = 30 and 2 x 5 = 10, so about 6000 and 2000 draws are
        // expected; the band around 3 leaves room for chance.
        Assert.InRange(first / (double)second, 2.8, 3.2);
        Assert.Equal(new[] { a, b }, manager.SpawnZones);
        host.Dispose();
    }

    [Fact]
    public void Zones_on_inactive_objects_are_not_collected()
    {
        var (_, scene, _) = TestHosts.New();
        var root = new GameObject("zones");
        Zone(root, new Vector3(5, 0, 0), new Vector3(2, 1, 2));
        Zone(root, new Vector3(-5, 0, 0), new Vector3(2, 1, 2)).GameObject.SetActive(false);
        var manager = root.AddComponent<SpawnZonesManager>();
        scene.Add(root);
        // Both boxes have the same area, so if the inactive one were collected, 50 draws in a row
        // on the positive side would be next to impossible.
        for (var i = 0; i < 50; i++) Assert.True(manager.GetPos().X > 0);
    }

    [Fact]
    public void A_level_without_zones_logs_and_every_draw_raises()
    {
        var (_, scene, log) = TestHosts.New();
        var root = new GameObject("zones");
        var manager = root.AddComponent<SpawnZonesManager>();
        scene.Add(root);
        Assert.True(log.Contains(LogLevel.Error, "No spawn zones in level!"));
        Assert.Throws<InvalidOperationException>(() => manager.GetPos());
    }

    private static SpawnZone Zone(GameObject parent, Vector3 position, Vector3 size)
    {
        var go = parent.CreateChild("zone", position);
        var zone = go.AddComponent<SpawnZone>();
        zone.bounds = size;
        return zone;
    }
}
