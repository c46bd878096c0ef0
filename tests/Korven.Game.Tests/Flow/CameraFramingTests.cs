using System.Numerics;
using KORVEN.Content;
using KORVEN.Engine.Input;
using KORVEN.Game.Tests.Core;
using KORVEN.Player;
using Xunit.Abstractions;

namespace KORVEN.Game.Tests.Flow;

/// <summary>
/// The follow camera in the shipped first level, with the scoop driven to each end of the field in a
/// portrait and a landscape window: what it shows is the field, not the sky beyond it.
/// </summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class CameraFramingTests : IDisposable
{
    private const float HalfWidth = MainSceneBuilder.IslandWidth / 2f;
    private const float HalfLength = MainSceneBuilder.IslandLength / 2f;

    private readonly GameRun _run = new();
    private readonly ITestOutputHelper _output;

    public CameraFramingTests(ITestOutputHelper output)
    {
        _output = output;
        _run.Start();
        _run.RunUntilPlaying(0);
    }

    public void Dispose() => _run.Dispose();

    private KORVEN.Engine.SceneGraph.Transform Scoop =>
        _run.LevelManager.LevelContainer!.Resolve<KORVEN.Engine.SceneGraph.Transform>(KORVEN.Core.Installers.LevelPrefabInstaller.ScoopTransformId);

    /// <summary>Drives the scoop towards a ground point through the input override, then lets the camera settle.</summary>
    private void DriveTo(Vector2 point)
    {
        var host = _run.Host;
        var input = host.Scenes.FindObjectOfType<PlayerInput>()!;
        var scoop = Scoop;
        input.OverwriteInput = true;
        for (var i = 0; i < 60 * 15; i++)
        {
            var to = point - new Vector2(scoop.Position.X, scoop.Position.Z);
            if (to.LengthSquared() < 0.3f) break;
            input.OverwriteInputValue = Vector2.Normalize(to);
            host.Frame(1f / 60f);
        }
        input.OverwriteInputValue = Vector2.Zero;
        host.RunSeconds(4f);
    }

    private (Vector2 Pixel, bool InFront) Project(Vector3 world) => ScreenProjection.Project(_run.Host, world);

    private static bool OnScreen(Vector2 p, Vector2 screen, float slack) =>
        p.X >= -slack && p.X <= screen.X + slack && p.Y >= -slack && p.Y <= screen.Y + slack;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void From_end_to_end_the_scoop_and_the_field_ends_stay_on_screen_and_little_sky_shows(int width, int height)
    {
        var host = _run.Host;
        host.GetSystem<InputSystem>().SetScreenSize(width, height);
        var screen = new Vector2(width, height);
        var scoop = Scoop;
        foreach (var spot in new[] { new Vector2(-4f, 10f), new Vector2(4f, 10f), new Vector2(4f, -11.5f), new Vector2(-4f, -11.5f) })
        {
            DriveTo(spot);
            var far = spot.Y > 0;
            var scoopPixel = Project(scoop.Position).Pixel;
            var end = far ? HalfLength : -HalfLength;
            var side = MathF.Sign(spot.X) * HalfWidth;
            var (corner, inFront) = Project(new Vector3(side, 0f, end));
            var (endMiddle, _) = Project(new Vector3(spot.X, 0f, end));
            _output.WriteLine($"{width}x{height} scoop at {spot} (really {scoop.Position}): scoop {scoopPixel}, corner {corner}, end middle {endMiddle}");

            Assert.True(OnScreen(scoopPixel, screen, -0.05f * height), $"the scoop at {spot} is off screen at {scoopPixel}");
            // the corner of the field's end on the scoop's side shows (a few pixels of slack for the rim)
            Assert.True(inFront && OnScreen(corner, screen, 0.02f * height), $"the field corner at {spot} projects to {corner}");
            // beyond the far end lies sky: at most a fifth of the screen
            if (far) Assert.True(endMiddle.Y <= height * 0.2f && endMiddle.Y >= 0f, $"the far end sits at {endMiddle.Y} of {height} px");
        }
    }

    [Fact]
    public void A_landscape_window_sees_the_whole_width_and_a_portrait_one_widens_its_view()
    {
        var host = _run.Host;
        var framing = host.Scenes.FindObjectOfType<FollowCameraFraming>()!;
        Assert.Equal(framing.baseFieldOfView, framing.FieldOfViewFor(1280f / 720f));
        Assert.True(framing.FieldOfViewFor(540f / 960f) > framing.baseFieldOfView + 5f);

        host.GetSystem<InputSystem>().SetScreenSize(1280, 720);
        DriveTo(new Vector2(5.5f, 0f));
        var left = Project(new Vector3(-HalfWidth, 0f, 0f)).Pixel;
        var right = Project(new Vector3(HalfWidth, 0f, 0f)).Pixel;
        Assert.InRange(left.X, 0f, 1280f);
        Assert.InRange(right.X, 0f, 1280f);
    }
}
