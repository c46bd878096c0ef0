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
    public readonly PlayerTemplate Player;

    public readonly UpgradesShopController Shop;

    /// <param name="settings">The upgrade values; none by default.</param>
    /// <param name="model">The shop's model; all upgrades at level 0 by default, so the saver is never read.</param>
    public PlayerRig(Vector3 scoopStart, bool gravity = true, SO_BasicSettings? settings = null, UpgradesShopModel? model = null)
    {
        Balls = new BallsFixture(gravity: gravity);
        Shop = ShopParts.AddController(Balls, model ?? ShopParts.Model([0, 0, 0], [], [], []));
        Balls.Container.Bind<SO_BasicSettings>().FromInstance(settings ?? new SO_BasicSettings()).AsSingle();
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
            player = PlayerContent.Build(root, scoopStart);
        });
        Player = player!;
    }

    public Engine.Core.GameHost Host => Balls.Host;

    public void Tilt(Vector2 value) => Host.GetSystem<InputSystem>().FeedGamepad(value != Vector2.Zero, value);

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Balls.Dispose();
}
