using System.Numerics;
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Engine.Storage;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Game.Tests.Balls;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Shop;

/// <summary>The main scene's shop pieces for headless fixtures: the real panel, a main camera and the controller.</summary>
internal static class ShopParts
{
    public static readonly Vector3 CameraPosition = new(0f, 10f, -10f);

    public static UpgradesShopModel Model(List<int> done, params List<int>[] prices) => new() { UpgradesDone = done, Prices = prices.ToList() };

    /// <summary>A saver made through the fixture's container on <paramref name="store"/>, as the main scene makes it.</summary>
    public static SimpleSaver AddSaver(BallsFixture balls, IPreferenceStore store)
    {
        balls.Host.Preferences = store;
        var go = new GameObject("Saver");
        var saver = go.AddComponent<SimpleSaver>();
        balls.Container.InjectGameObject(go);
        balls.Scene.Add(go);
        return saver;
    }

    /// <summary>A controller bound in the fixture's container; with a model given it never reads the saver's.</summary>
    public static UpgradesShopController AddController(BallsFixture balls, UpgradesShopModel? model)
    {
        var panel = ShopPanelBuilder.Build(balls.Scene);
        var cameraGo = new GameObject("Main Camera");
        cameraGo.Transform.LocalPosition = CameraPosition;
        var camera = cameraGo.AddComponent<Camera>();
        balls.Scene.Add(cameraGo);
        balls.Container.Bind<Camera>().FromInstance(camera).AsSingle();

        var go = new GameObject("UpgradesShop");
        var controller = go.AddComponent<UpgradesShopController>();
        controller.uiView = panel;
        controller.poofParticles = PurchaseEffectTemplate.Build();
        controller.model = model;
        balls.Container.InjectGameObject(go);
        balls.Scene.Add(go);
        balls.Container.Bind<UpgradesShopController>().FromInstance(controller).AsSingle();
        return controller;
    }
}
