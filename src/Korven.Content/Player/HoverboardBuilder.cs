/*
 * Assembles the hoverboard from simple meshes as a child of the stickman, so it moves with him.
 * One deck is shared by all looks, while each look adds a front and a back axle carrying two
 * wheels with hubs. The axles go into the board's wheel list in a fixed order, and both they and
 * the board start inactive, so a look is seen only once the board and its two axles are switched
 * on.
 */
using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;

namespace KORVEN.Content.Player;

/// <summary>
/// The hoverboard under the stickman's feet, inactive: a deck with axles of wheels. Pair k is the
/// front axle (entry 2k) and the back axle (entry 2k + 1) of look k; the axles spin about their X.
/// </summary>
public static class HoverboardBuilder
{
    public const float DeckHeight = 0.2f;
    public const float AxleZ = 0.3f;

    /// <summary>
    /// Looks are picked by k modulo the table's length, so a third pair (k = 2) would reuse the
    /// first entry.
    /// </summary>
    private static readonly (Color Wheel, Color Glow, float Radius)[] WheelLooks =
    {
        (new Color(0.2f, 0.6f, 0.95f), new Color(0.85f, 0.95f, 1f), 0.085f),
        (new Color(1f, 0.45f, 0.1f), new Color(1f, 0.9f, 0.3f), 0.1f),
    };

    public static Hoverboard Build(GameObject stickman)
    {
        var go = stickman.CreateChild("Hoverboard");
        var deck = go.CreateChild("Deck", new Vector3(0f, DeckHeight, 0f));
        deck.AddComponent<MeshRenderer>().Mesh = Shapes.Box("Deck", new Vector3(0.42f, 0.05f, 0.95f));
        deck.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Toon", "Deck") { Color = new Color(0.2f, 0.22f, 0.3f) };
        // The deck's top is 0.025 above its centre and the stripe reaches from 0.023 to 0.033,
        // slightly sunk in so no gap shows.
        var stripe = deck.CreateChild("Stripe", new Vector3(0f, 0.028f, 0f));
        stripe.AddComponent<MeshRenderer>().Mesh = Shapes.Box("DeckStripe", new Vector3(0.1f, 0.01f, 0.8f));
        stripe.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Toon", "DeckStripe") { Color = new Color(0.3f, 0.95f, 0.75f) };

        var board = go.AddComponent<Hoverboard>();
        for (var k = 0; k < PlayerContent.WheelPairs; k++)
        {
            var (wheel, glow, radius) = WheelLooks[k % WheelLooks.Length];
            // Made once per pair and shared by its four wheels, so recolouring it changes them
            // all.
            var wheelMaterial = new Material("Toon", $"Wheel{k}") { Color = wheel };
            var hubMaterial = new Material("Toon", $"Hub{k}") { Color = glow };
            foreach (var z in new[] { AxleZ, -AxleZ })
            {
                // Raised by its own radius, so wheels of either size touch the board's zero
                // height.
                var axle = go.CreateChild($"Wheels{k}{(z > 0 ? "Front" : "Back")}", new Vector3(0f, radius, z));
                foreach (var side in new[] { -1f, 1f })
                {
                    var w = axle.CreateChild(side < 0 ? "WheelL" : "WheelR", new Vector3(0.17f * side, 0f, 0f));
                    w.AddComponent<MeshRenderer>().Mesh = PlayerShapes.Wheel("Wheel", radius, 0.07f);
                    w.GetComponent<MeshRenderer>()!.SharedMaterial = wheelMaterial;
                    // an off-centre hub makes the spin visible
                    var hub = w.CreateChild("Hub", new Vector3(0.038f * side, radius * 0.45f, 0f));
                    hub.AddComponent<MeshRenderer>().Mesh = Shapes.Box("Hub", new Vector3(0.01f, radius * 0.35f, radius * 0.35f));
                    hub.GetComponent<MeshRenderer>()!.SharedMaterial = hubMaterial;
                }
                axle.SetActive(false);
                // Front is added before back, pair by pair, which gives k = 1 the entries 2 and 3;
                // reordering the loops would break that indexing.
                board.wheels.Add(axle);
            }
        }
        go.SetActive(false);
        return board;
    }
}
