using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Bomb;
using KORVEN.Content.Levels;
using KORVEN.Engine;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>
/// Builds a level's form under the level root: the pool surface, the solid surface with one opening
/// per hole, the holes with their shafts below the floor, the paint-plane mosaic with its shadows,
/// and the hide volume high above the field.
///
/// A hole's shaft: the opening's volume reaches from above the ball height to below the floor slab,
/// so an admitted ball drops through the floor and the surface while it is still inside; the
/// collecting volume overlaps its lower end, inside a walled basin wider than the opening by more
/// than a ball, so a ball admitted at the opening's edge still lands in the basin.
/// </summary>
public static class FormBuilder
{
    public const float SurfaceHeight = 0.006f;
    public const float OpeningTop = 0.6f;
    /// <summary>Below the floor slab's underside (y = -1) by more than a ball's diameter.</summary>
    public const float OpeningBottom = -1.5f;
    public const float BasinMargin = 0.3f;
    public const float BasinTop = -1.05f;
    public const float BasinBottom = -3.6f;
    public const float RimWidth = 0.18f;
    public const float HideVolumeHeight = 6f;

    public static Form Build(GameObject levelRoot, Vector3 position, FormDesign layout)
    {
        var go = levelRoot.CreateChild("Form", position);
        var form = go.AddComponent<Form>();

        var pool = go.CreateChild("Pool", new Vector3(0f, 0.005f, 0f));
        var poolRenderer = pool.AddComponent<MeshRenderer>();
        var outline = FormOutline.Points(layout.Shape, layout.Size, layout.CornerRadius);
        poolRenderer.Mesh = FormOutline.Polygon("FormPool", FormOutline.Points(layout.Shape, layout.Size, layout.CornerRadius, 0.2f));
        poolRenderer.SharedMaterial = new Material("Toon", "FormPool") { Color = new Color(0.29f, 0.72f, 0.94f) };
        poolRenderer.ShadowCasting = false;
        form.poolRenderer = poolRenderer;

        // a round opening is cut as its square: balls on the form rest on the floor just below it anyway
        var openings = layout.Holes.Select(h => (h.Position, h.Size)).ToList();
        var surface = go.CreateChild("FormSurface", new Vector3(0f, SurfaceHeight, 0f));
        var surfaceCollider = surface.AddComponent<MeshCollider>();
        surfaceCollider.SharedMesh = FormMeshes.SurfaceWithOpenings("FormSurface", layout.Size.X, layout.Size.Y, openings);
        form.formCollider = surfaceCollider;

        form.paintPlanes = BuildPlanes(go, layout, outline);

        for (var i = 0; i < layout.Holes.Count; i++) form.holes.Add(BuildHole(go, i, layout.Holes[i]));

        // high above everything until the level end sweeps it down through the field
        var hide = go.CreateChild("HideBallsTrigger", new Vector3(-position.X, HideVolumeHeight, -position.Z));
        var hideBox = hide.AddComponent<BoxCollider>();
        hideBox.Size = new Vector3(MainSceneBuilder.IslandWidth + 4f, 1f, MainSceneBuilder.IslandLength + 4f);
        hideBox.IsTrigger = true;
        form.hideBallsTrigger = hide.AddComponent<HideBallsTrigger>();
        return form;
    }

    private static Hole BuildHole(GameObject form, int index, HoleDesign layout)
    {
        var go = form.CreateChild($"Hole{index}", new Vector3(layout.Position.X, 0f, layout.Position.Y));
        var hole = go.AddComponent<Hole>();
        hole.ballsNeeded = layout.BallsNeeded;
        hole.moneyReward = layout.MoneyReward;
        hole.color = layout.Color;
        hole.canSpawnBomb = layout.CanSpawnBomb;
        hole.ballsNeededForBomb = layout.BallsNeededForBomb;
        hole.ballsInBomb = layout.BallsInBomb;
        var s = layout.Size;

        var round = layout.Shape == HoleShape.Round;
        var opening = go.CreateChild("HoleBallTrigger", new Vector3(0f, (OpeningTop + OpeningBottom) / 2f, 0f));
        Collider openingVolume;
        if (round)
        {
            // upright, its caps beyond both ends, so the opening is a disc at every ball height
            var capsule = opening.AddComponent<CapsuleCollider>();
            capsule.Radius = s / 2f;
            capsule.Height = OpeningTop - OpeningBottom + s;
            openingVolume = capsule;
        }
        else
        {
            opening.AddComponent<BoxCollider>().Size = new Vector3(s, OpeningTop - OpeningBottom, s);
            openingVolume = opening.GetComponent<BoxCollider>()!;
        }
        openingVolume.IsTrigger = true;
        hole.holeBallTrigger = opening.AddComponent<HoleBallTrigger>();
        hole.holeCollider = openingVolume;

        var inner = s + 2f * BasinMargin;
        var collectTop = OpeningBottom + 0.3f;
        var collect = go.CreateChild("FormBallTrigger", new Vector3(0f, (collectTop + BasinBottom) / 2f, 0f));
        var collectBox = collect.AddComponent<BoxCollider>();
        collectBox.Size = new Vector3(inner, collectTop - BasinBottom, inner);
        collectBox.IsTrigger = true;
        hole.formBallTrigger = collect.AddComponent<FormBallTrigger>();
        BuildBasin(go, inner);

        // keeps the falling balls off the basin's walls
        var magnet = go.CreateChild("SidesMagnet", new Vector3(0f, (BasinTop + collectTop) / 2f, 0f));
        var magnetBox = magnet.AddComponent<BoxCollider>();
        magnetBox.Size = new Vector3(inner, BasinTop - collectTop, inner);
        magnetBox.IsTrigger = true;
        magnet.AddComponent<SidesMagnet>();

        var visuals = go.CreateChild("Visuals");
        var well = visuals.CreateChild("Well", new Vector3(0f, 0.035f, 0f));
        var wellRenderer = well.AddComponent<MeshRenderer>();
        wellRenderer.Mesh = round ? Shapes.Disc("HoleWellRound", s / 2f, 40) : FormMeshes.Tile("HoleWell", -s / 2f, -s / 2f, s / 2f, s / 2f);
        wellRenderer.SharedMaterial = new Material("Unlit", "HoleWell") { Color = new Color(0.08f, 0.1f, 0.16f) };
        wellRenderer.ShadowCasting = false;
        var rim = visuals.CreateChild("Rim", new Vector3(0f, 0.04f, 0f));
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = round ? FormOutline.Ring("HoleRimRound", s / 2f + RimWidth, s / 2f) : FormMeshes.Frame("HoleRim", s + 2f * RimWidth, s);
        rimRenderer.SharedMaterial = new Material("Toon", "HoleColor") { Color = Color.White };
        rimRenderer.ShadowCasting = false;
        hole.visualsHolder = visuals;
        hole.holeRenderer = rimRenderer;
        hole.holeRendererColorMaterialID = 0;

        var (indicatorGo, indicator) = BuildIndicator(go, s);
        hole.holeBombFillIndicatorGO = indicatorGo;
        hole.holeBombFillIndicator = indicator;

        // an arming volume where the bomb hangs, an instant one just above the opening's floor:
        // a falling bomb meets both and explodes once, at the lower one
        var arm = BombVolume(go, "BombArmTrigger", new Vector3(0f, 2.1f, 0f), new Vector3(s, 1.2f, s));
        arm.isPreActivationTrigger = true;
        var blast = BombVolume(go, "BombTrigger", new Vector3(0f, 0.4f, 0f), new Vector3(s, 0.8f, s));

        HoleFillDisplayBuilder.Build(go, hole, s);

        hole.TurnOffWhenHoleCloses.Add(indicatorGo);
        hole.TurnOffWhenHoleCloses.Add(arm.GameObject);
        hole.TurnOffWhenHoleCloses.Add(blast.GameObject);
        return hole;
    }

    private static void BuildBasin(GameObject hole, float inner)
    {
        const float wall = 0.2f;
        var height = BasinTop - BasinBottom;
        var y = (BasinTop + BasinBottom) / 2f;
        var basin = hole.CreateChild("Basin");
        void Box(string name, Vector3 center, Vector3 size) =>
            basin.CreateChild(name, center).AddComponent<BoxCollider>().Size = size;
        var offset = inner / 2f + wall / 2f;
        Box("WallLeft", new Vector3(-offset, y, 0f), new Vector3(wall, height, inner + 2f * wall));
        Box("WallRight", new Vector3(offset, y, 0f), new Vector3(wall, height, inner + 2f * wall));
        Box("WallBack", new Vector3(0f, y, -offset), new Vector3(inner, height, wall));
        Box("WallFront", new Vector3(0f, y, offset), new Vector3(inner, height, wall));
        Box("Bottom", new Vector3(0f, BasinBottom - wall / 2f, 0f), new Vector3(inner + 2f * wall, wall, inner + 2f * wall));
    }

    /// <summary>The bomb progress: a radial fill over the well on a small world-space canvas, which the hole lays flat.</summary>
    private static (GameObject Go, Image Fill) BuildIndicator(GameObject hole, float size)
    {
        var go = hole.CreateChild("BombFillIndicator", new Vector3(0f, 0.06f, 0f));
        go.Transform.LocalScale = new Vector3(0.01f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var pixels = size * 100f * 0.7f;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(pixels, pixels);
        go.AddComponent<WorldCameraCanvasSetter>();
        var back = UiFactory.Stretched(go, "Back").GameObject.AddComponent<Image>();
        back.Color = Palette.Cream with { A = 0.12f };
        back.SpriteName = "Circle";
        var fill = UiFactory.Stretched(go, "Fill").GameObject.AddComponent<Image>();
        fill.Color = Palette.Cream with { A = 0.55f };
        fill.SpriteName = "Circle";
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        return (go, fill);
    }

    private static BombTrigger BombVolume(GameObject hole, string name, Vector3 center, Vector3 size)
    {
        var go = hole.CreateChild(name, center);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<BombTrigger>();
    }

    /// <summary>
    /// The mosaic of planes over the whole form, hidden until the level is won; below each plane a
    /// slightly larger shadow tile in the pool's shadow colour marks it during play. Pool, shadows,
    /// planes and the holes' visuals lie a centimetre apart, in that order from below, so the holes
    /// stay visible over the mosaic until they shrink away.
    /// </summary>
    private static PaintPlanes BuildPlanes(GameObject form, FormDesign layout, IReadOnlyList<Vector2> outline)
    {
        var go = form.CreateChild("PaintPlanes", new Vector3(0f, 0.025f, 0f));
        var planes = go.AddComponent<PaintPlanes>();
        var shadows = go.CreateChild("PlaneShadows");
        planes.shadowsRendererHolder = shadows;
        planes.shadowMaterial = new Material("Toon", "PlaneShadow") { Color = new Color(0.16f, 0.52f, 0.77f) };
        var planeMaterial = new Material("Planes", "Planes") { Color = Color.White };
        planeMaterial.SetFloat(PaintPlanes.DissolveProperty, 0f);
        const float gap = 0.12f;
        var cellW = layout.Size.X / layout.PlaneColumns;
        var cellL = layout.Size.Y / layout.PlaneRows;
        for (var r = 0; r < layout.PlaneRows; r++)
        for (var c = 0; c < layout.PlaneColumns; c++)
        {
            var x0 = -layout.Size.X / 2f + c * cellW + gap;
            var z0 = -layout.Size.Y / 2f + r * cellL + gap;
            var x1 = x0 + cellW - 2f * gap;
            var z1 = z0 + cellL - 2f * gap;
            var index = r * layout.PlaneColumns + c;
            var tile = FormOutline.ClipRectangle(outline, x0, z0, x1, z1);
            if (tile.Count < 3) continue;
            var plane = go.CreateChild($"Plane{index}").AddComponent<MeshRenderer>();
            plane.Mesh = FormOutline.Polygon($"Plane{index}", tile);
            plane.SharedMaterial = planeMaterial;
            planes.renderers.Add(plane);
            planes.colors.Add(layout.PlaneColors.Count > 0 ? layout.PlaneColors[index % layout.PlaneColors.Count] : Enums.LevelColor.LevelColor1);
            var shadow = shadows.CreateChild($"PlaneShadow{index}").AddComponent<MeshRenderer>();
            shadow.Mesh = FormOutline.Polygon($"PlaneShadow{index}", FormOutline.ClipRectangle(outline, x0 - 0.04f, z0 - 0.04f, x1 + 0.04f, z1 + 0.04f));
            shadow.ShadowCasting = false;
        }
        return planes;
    }
}
