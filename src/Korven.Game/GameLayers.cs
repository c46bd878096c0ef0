using KORVEN.Engine.Physics;

namespace KORVEN;

/// <summary>
/// The physics layers the game names. The player's colliders sit on <see cref="Player"/>; the shop
/// zone sits on <see cref="ShopZone"/>, which meets the player's layer and nothing else, so balls
/// rolling through the zone never open the shop. Fixed slots, so templates can carry them before
/// any host exists.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int ShopZone = 9;
    public const string PlayerName = "Player";
    public const string ShopZoneName = "ShopZone";

    /// <summary>Names the two layers and makes the shop zone meet only the player; safe to call again.</summary>
    public static void SetUpShopZone(PhysicsLayers layers)
    {
        layers.Define(Player, PlayerName);
        layers.Define(ShopZone, ShopZoneName);
        for (var layer = 0; layer < PhysicsLayers.Count; layer++)
            layers.SetCollision(ShopZone, layer, layer == Player);
    }
}
