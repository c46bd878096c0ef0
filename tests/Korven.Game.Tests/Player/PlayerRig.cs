using System.Numerics;
using KORVEN.Content.Player;
using KORVEN.Core.Settings;
using KORVEN.Game.Tests.Shop;
using KORVEN.UpgradesShop;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Balls;

namespace KORVEN.Game.Tests.Player;

/// <summary>
/// The real player template in a headless level of the ball subsystem (registry, floor, real
/// physics), injected like a level: its input gets an on-screen joystick bound in the container, its
/// upgrades a shop controller with the real panel and a main camera.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public readonly BallsFixture Balls;
    public readonly Joystick Joystick;
    /// <summary>The player; null when built without one.</summary>
    public readonly PlayerTemplate Player;

    public readonly UpgradesShopController Shop;

    /// <param name="settings">The upgrade values; none by default.</param>
    /// <param name="model">The shop's model; all upgrades at level 0 by default, so the saver is never read.</param>
    /// <param name="saved">With a store, a SimpleSaver loads it and the shop works on the saver's model (the caller owns the saver's collection).</param>
    public PlayerRig(Vector3 scoopStart, bool gravity = true, SO_BasicSettings? settings = null, UpgradesShopModel? model = null,
        KORVEN.Engine.Storage.IPreferenceStore? saved = null, bool withPlayer = true)
    {
        Balls = new BallsFixture(gravity: gravity);
        Balls.Container.Bind<SO_BasicSettings>().FromInstance(settings ?? new SO_BasicSettings()).AsSingle();
        if (saved is not null) Saver = ShopParts.AddSaver(Balls, saved);
        Shop = ShopParts.AddController(Balls, saved is not null ? null : model ?? ShopParts.Model([0, 0, 0], [], [], []));
        var canvas = new GameObject("JoystickCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var zone = canvas.CreateChild("Zone");
        zone.AddComponent<RectTransform>().Stretch();
        Joystick = zone.AddComponent<Joystick>();
        Joystick.DeadZone = 0f;
        Balls.Scene.Add(canvas);
        Balls.Container.Bind<Joystick>().FromInstance(Joystick).AsSingle();
        PlayerTemplate? player = null;
        Balls.StartLevel(root =>
        {
            Balls.Scoop.GameObject.SetActive(false); // the player brings its own scoop volume
            if (withPlayer) player = PlayerContent.Build(root, scoopStart);
        });
        Player = player!;
    }

    public KORVEN.Core.SimpleSaver? Saver { get; }

    public Engine.Core.GameHost Host => Balls.Host;

    public void Tilt(Vector2 value) => Host.GetSystem<InputSystem>().FeedGamepad(value != Vector2.Zero, value);

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Balls.Dispose();
}
