using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>
/// A hole's fill display: the level in the well (under the hole's visuals, so it shrinks away with
/// them), a board standing behind the hole and leaning back towards the follow camera, and the burst
/// that goes up when the hole fills.
/// </summary>
public static class HoleFillDisplayBuilder
{
    /// <summary>How far the board leans back: the follow camera looks down at about this angle.</summary>
    public const float BoardTiltRadians = MathF.PI / 4f;
    public static readonly Vector2 BoardSize = new(220, 84);

    public static HoleFillDisplay Build(GameObject holeGo, Hole hole, float size)
    {
        var display = holeGo.AddComponent<HoleFillDisplay>();
        display.hole = hole;

        var level = hole.visualsHolder.CreateChild("FillLevel", new Vector3(0f, 0.037f, 0f));
        var levelRenderer = level.AddComponent<MeshRenderer>();
        var inner = size * 0.92f;
        levelRenderer.Mesh = FormMeshes.Tile("HoleFillLevel", -inner / 2f, -inner / 2f, inner / 2f, inner / 2f);
        levelRenderer.SharedMaterial = new Material("Toon", "HoleFillLevel") { Color = Color.White };
        levelRenderer.ShadowCasting = false;
        level.Transform.LocalScale = new Vector3(0f, 1f, 0f);
        display.fillLevel = level.Transform;
        display.fillLevelRenderer = levelRenderer;

        var board = holeGo.CreateChild("FillBoard", new Vector3(0f, 0.95f, size / 2f + 0.35f));
        board.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BoardTiltRadians);
        board.Transform.LocalScale = new Vector3(0.01f);
        board.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        board.AddComponent<RectTransform>().SizeDelta = BoardSize;
        board.AddComponent<WorldCameraCanvasSetter>();
        // the canvas itself is scaled down to world size; the pop punches this unit-scale child
        var pop = UiFactory.Stretched(board, "Pop").GameObject;
        UiFactory.StretchedImage(pop, "Plate", Palette.Pill with { A = 0.7f }, "Rounded");
        var barBack = UiFactory.Image(pop, "BarBack", new Vector2(0.5f, 0f), new Vector2(BoardSize.X - 28, 16), new Vector2(0, 16), Palette.Cream with { A = 0.25f }, "Rounded");
        var bar = UiFactory.Image(barBack.GameObject, "Bar", new Vector2(0.5f, 0.5f), new Vector2(BoardSize.X - 28, 16), Vector2.Zero, Color.White, "Rounded");
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var label = UiFactory.Label(pop, "Count", "0/0", 48, Palette.Cream, new Vector2(0.5f, 1f), new Vector2(BoardSize.X, 60), new Vector2(0, -32));
        display.countLabel = label;
        display.fillBar = bar;
        display.popTarget = pop.Transform;
        hole.TurnOffWhenHoleCloses.Add(board);

        var burst = holeGo.CreateChild("FillPop", new Vector3(0f, 0.3f, 0f)).AddComponent<ParticleSystem>();
        ParticleBursts.OneShot(burst, 48, duration: 0.8f, radius: size * 0.3f, endSize: 0.3f);
        var main = burst.Main;
        main.PlayOnAwake = false;
        main.StartLifetime = new FloatRange(0.5f, 0.9f);
        main.StartSpeed = new FloatRange(3f, 6f);
        main.StartSize = new FloatRange(0.14f, 0.26f);
        main.GravityModifier = 0.9f;
        display.popBurst = burst;
        return display;
    }
}
