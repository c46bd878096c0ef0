/*
 * Checks the tutorial card of level 2 and the victory panel in a real game run. Each test starts
 * at a chosen level through StartAtLevel, then either drives holes and panels directly or lets the
 * autopilot play to the end. Layout is judged by the screen rectangles in the UI draw list and by
 * projecting the form's corners to pixels. Frames have to run between an action and its check,
 * because fades and panels take game time.
 */
using KORVEN.Balls.Manager;
using KORVEN.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.Physics;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.UI;

namespace KORVEN.Game.Tests.UI;

[Collection(SimpleSaverCollection.Name)]
public sealed class TutorialAndVictoryTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public TutorialAndVictoryTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    public void Dispose() => _run.Dispose();

    private void StartAtLevel(int virtualIndex)
    {
        // A level is reached by saving the one before it as passed: level 2 stores 1, and level 0
        // needs no save. The save must be seeded before Start.
        if (virtualIndex > 0) _run.SeedSave(s => s.SetInt(SimpleSaver.LastLevelPassedKey, virtualIndex - 1));
        _run.Start();
        _run.RunUntilPlaying(virtualIndex);
    }

    /// <summary>
    /// Each call runs four seconds of play before it picks the first active body tagged as a ball,
    /// then asks the manager for its BallC.
    /// </summary>
    private BallC AnyBall()
    {
        var manager = _run.Host.Scenes.FindObjectOfType<BallsManager>()!;
        _run.Host.RunSeconds(4f); // the first packs land
        var go = _run.Host.Scenes.FindObjectsOfType<Rigidbody>().First(b => b.GameObject.Tag == BallTrigger.BallTag && b.GameObject.ActiveInHierarchy).GameObject;
        return manager.GetBallC(go);
    }

    [Fact]
    public void The_card_stays_until_a_ball_reaches_a_hole_of_the_new_colour_then_fades_away()
    {
        StartAtLevel(2);
        var card = _run.Host.Scenes.FindObjectOfType<TutorialCard>()!;
        Assert.True(card.GameObject.ActiveInHierarchy);
        var form = _run.LevelManager.Form!;
        // Unknown marks the fresh holes. First throws if the level lacks either kind, so the test
        // depends on level 2 having both.
        var fresh = form.holes.First(h => h.color == Enums.LevelColor.Unknown);
        var coloured = form.holes.First(h => h.color != Enums.LevelColor.Unknown);

        // a fresh ball in the fresh hole is not what the card teaches
        fresh.formBallTrigger.ManualEnter(AnyBall());
        _run.Host.RunSeconds(1f);
        Assert.True(card.GameObject.ActiveInHierarchy);
        // One second is longer than the whole fade, which is over within 0.8 s below, so a fade
        // started by mistake would show here.
        Assert.Equal(1f, card.group.Alpha);

        // Enters the trigger by hand, so no ball has to roll into the hole.
        coloured.formBallTrigger.ManualEnter(AnyBall());
        _run.Host.RunSeconds(0.3f);
        Assert.True(card.group.Alpha is > 0f and < 1f, $"half way through the fade, alpha {card.group.Alpha}");
        _run.Host.RunSeconds(0.5f);
        Assert.False(card.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_card_is_gone_before_the_victory_panel_even_when_never_done()
    {
        StartAtLevel(2);
        var card = _run.Host.Scenes.FindObjectOfType<TutorialCard>()!;
        var host = _run.Host;
        host.Scenes.FindObjectOfType<Autopilot>()!.Enabled = true;
        var mainUI = host.Scenes.FindObjectOfType<UI_MainUI>()!;
        // the autopilot fills the fresh hole first; whatever it does, at the end the card is gone
        Assert.True(host.RunUntil(() => mainUI.winUI.ActiveSelf, 60 * 300, 1f / 60f));
        // The wait allows 60 * 300 frames, five minutes of play, and ends once the panel is
        // active, so the card must be gone by then.
        Assert.False(card.GameObject.ActiveInHierarchy);
        var form = _run.LevelManager.Form!;
        Assert.Equal("+" + form.holes.Sum(h => h.moneyReward), host.Scenes.FindObjectOfType<UI_VictoryCoins>()!.label.Value);

        // on the portrait window the painted form shows whole above the card
        host.RunSeconds(1f);
        var victoryCard = host.GetSystem<UISystem>().BuildDrawList().Single(d => d.Graphic.GameObject.Name == "Card").ScreenRect;
        var (min, max) = ((KORVEN.Engine.Rendering.MeshRenderer)form.poolRenderer!).Mesh!.Bounds;
        // Mesh bounds are local to the mesh. The corners are only shifted by this position, with
        // their height set to 0, so no turn or scale of the form is taken into account.
        var centre = form.poolRenderer.Transform.Position;
        foreach (var corner in new[] { new System.Numerics.Vector3(min.X, 0, min.Z), new(max.X, 0, min.Z), new(min.X, 0, max.Z), new(max.X, 0, max.Z) })
        {
            var (pixel, inFront) = ScreenProjection.Project(host, centre + corner);
            _output.WriteLine($"form corner {corner}: {pixel}, card at {victoryCard.YMin}");
            // Pixel Y grows downwards, so a Y below the card's YMin lies above the card; 540 is
            // the width of the portrait window.
            Assert.True(inFront && pixel.Y > 0f && pixel.Y < victoryCard.YMin && pixel.X > 0f && pixel.X < 540f, $"the form's corner {corner} shows at {pixel}, the card starts at {victoryCard.YMin}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_victory_panel_fits_the_window_and_its_button_covers_no_text(int width, int height)
    {
        StartAtLevel(0);
        var host = _run.Host;
        // The window gets its size before the panel opens, and 1.5 s of frames follow before
        // anything is measured.
        host.GetSystem<InputSystem>().SetScreenSize(width, height);
        var mainUI = host.Scenes.FindObjectOfType<UI_MainUI>()!;
        mainUI.ShowWinUI();
        host.RunSeconds(1.5f);

        var items = host.GetSystem<UISystem>().BuildDrawList().Where(d => d.Graphic.Transform.IsChildOf(mainUI.winUI.Transform)).ToList();
        var button = items.Single(d => d.Graphic.GameObject.Name == "NextButton");
        var next = button.ScreenRect;
        var margin = 8f;
        // The shade is exempt from the margin; all other graphics under the panel must stay 8
        // pixels inside the window.
        foreach (var item in items.Where(d => d.Graphic.GameObject.Name != "Shade"))
        {
            var r = item.ScreenRect;
            Assert.True(r.XMin >= margin && r.YMin >= margin && r.XMax <= width - margin && r.YMax <= height - margin,
                $"{item.Graphic.GameObject.Name} at {r} touches the edge of {width}x{height}");
            // every text but the button's own label stays clear of the button
            if (item.Graphic is Text text && !text.Transform.IsChildOf(button.Graphic.Transform))
                Assert.False(Overlaps(r, next), $"NEXT LEVEL {next} covers \"{text.Value}\" at {r}");
        }
        // the card sits low on a portrait window, so the painted form shows above it
        var card = items.Single(d => d.Graphic.GameObject.Name == "Card").ScreenRect;
        // For 540x960 the card must start below 288 pixels; the two landscape sizes skip this
        // check.
        if (height > width) Assert.True(card.YMin > height * 0.3f, $"the card starts at {card.YMin} of {height} px");
    }

    /// <summary>
    /// Rectangles that only touch do not overlap: one ending at X 100 and one starting at 100 give
    /// false.
    /// </summary>
    private static bool Overlaps(UIRect a, UIRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
