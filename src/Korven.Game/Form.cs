using System.Collections;
using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Core;
using KORVEN.Engine;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.Player;
using KORVEN.UI;
using KORVEN.Core.Installers;

namespace KORVEN;

/// <summary>
/// The level's form: the shape with the coloured holes. The level context binds it and the level
/// manager places it under the island's form holder. It counts closed holes; the last one starts the
/// level-end sequence, timed from that moment: level saved, level-end camera, joystick hidden and the
/// scoop driven off the field at 0 s; loose balls swept at 1 s; form balls exploded and planes faded in
/// at 2 s; island and props painted at 4 s; the victory panel at 5.5 s. The next level is loaded by the
/// panel's button, never by the form.
/// </summary>
public class Form : Component
{
    public const float DriveOffDuration = 5f;
    public static readonly Vector3 DriveOffTarget = new(0f, 0f, -5f);

    public List<Hole> holes = new();
    public PaintPlanes? paintPlanes;
    public Collider? formCollider;
    public Renderer? poolRenderer;
    public HideBallsTrigger? hideBallsTrigger;

    private List<Color> _levelColors = new();
    private Color _poolColor;
    private int _closedHoles;
    private VirtualCamera? _levelEndCam;

    // Optional, so a form also serves as a plain collider holder in a context that binds none of them;
    // a missing one is reported when the level ends, and only its own step of the level end is skipped.
    [Inject(Optional = true)] private PlayerInput? _playerInput = null;
    [Inject(Optional = true)] private UI_MainUI? _mainUI = null;
    [Inject(Optional = true)] private GameCameras? _gameCameras = null;
    [Inject(Id = LevelPrefabInstaller.ScoopTransformId, Optional = true)] private Transform? _scoopTrans = null;
    [Inject(Optional = true)] private Environment? _environment = null;
    [Inject(Optional = true)] private LevelsLoader? _levelsLoader = null;
    [Inject(Optional = true)] private BallsManager? _ballsManager = null;
    [Inject(Optional = true)] private LevelManager? _levelManager = null;

    public Collider? FormCollider
    {
        get => formCollider;
        set => formCollider = value;
    }

    /// <summary>The most balls the holes take out of play over the level (see <see cref="Hole.MostBallsTaken"/>).</summary>
    public int MostBallsTaken
    {
        get
        {
            var taken = 0;
            foreach (var hole in holes)
                if (hole is not null) taken += hole.MostBallsTaken;
            return taken;
        }
    }

    /// <summary>Holes that have closed and paid so far.</summary>
    public int ClosedHoles => _closedHoles;

    protected override void Awake()
    {
        _levelEndCam = _gameCameras?.LevelEndCam;
        if (_levelsLoader?.CurrentLevelSO is { } level)
        {
            _levelColors = level.LevelColors;
            _poolColor = level.PoolColor;
        }
        if (holes.Count == 0) Log.Error("No holes assigned to form!");
        foreach (var hole in holes) hole.OnHoleClosed += AtHoleClosed;
        if (_ballsManager is not null) hideBallsTrigger?.SetBallsManager(_ballsManager);
        if (poolRenderer?.SharedMaterial is { } pool) pool.Color = _poolColor;
    }

    private void AtHoleClosed()
    {
        _closedHoles++;
        if (_closedHoles != holes.Count) return;
        Log.Info("All holes filled!");
        StartLevelEndSequence();
    }

    private void StartLevelEndSequence()
    {
        ReportMissing();
        // the bookkeeping must not cost the player the victory panel, the only way on to the next level
        try { _levelManager?.AtLevelPreEnded(true); }
        catch (Exception e) { Log.Exception(e, $"{nameof(LevelManager.AtLevelPreEnded)} at the end of the level of form '{Name}'"); }
        var tweens = RequireHost.Tweens();
        var sequence = tweens.Sequence().SetTarget(this);
        if (_levelEndCam is not null) _levelEndCam.Priority = GameCameras.LevelEndPriority;
        _mainUI?.ToggleShowJoystick(false);
        StartDriveOff();
        sequence.AppendInterval(1f)
            .AppendCallback(_sweepLooseBalls)
            .AppendInterval(1f)
            .AppendCallback(_explodeFormBalls)
            .AppendCallback(_fadeInPlanes)
            .AppendInterval(2f)
            .AppendCallback(_paint)
            .AppendInterval(1.5f)
            .AppendCallback(_showWinUI);
    }

    // the level end's steps as delegates made with the form, so the sequence that runs them makes none
    private readonly Action _sweepLooseBalls;
    private readonly Action _explodeFormBalls;
    private readonly Action _fadeInPlanes;
    private readonly Action _paint;
    private readonly Action _showWinUI;

    private void ReportMissing()
    {
        if (_levelManager is null) Log.Error($"Form '{Name}' has no LevelManager in its context: the level is neither reported nor saved.");
        if (_mainUI is null) Log.Error($"Form '{Name}' has no UI_MainUI in its context: no joystick hiding, no victory panel.");
        if (_playerInput is null || _scoopTrans is null) Log.Error($"Form '{Name}' lacks the PlayerInput or the \"ScoopTransform\" in its context: the scoop is not driven off the field.");
        if (_ballsManager is null) Log.Error($"Form '{Name}' has no BallsManager in its context: the form balls do not explode.");
        if (_environment is null) Log.Error($"Form '{Name}' has no Environment in its context: the island is not painted.");
        if (_levelEndCam is null) Log.Error($"Form '{Name}' has no GameCameras in its context: the view stays where it is.");
    }

    // made with the form, so driving off at the level end starts a parked routine and allocates nothing
    private readonly KeptRoutine _driveOff;

    public Form()
    {
        _driveOff = new KeptRoutine(this, IE_MovePlayerOutOfField);
        _sweepLooseBalls = () => hideBallsTrigger?.Activate();
        _explodeFormBalls = () => _ballsManager?.ExplodeFormBalls();
        _fadeInPlanes = () => paintPlanes?.FadeIn(_levelColors);
        _paint = () =>
        {
            _environment?.PaintIsland();
            _environment?.PaintProps();
        };
        _showWinUI = () => _mainUI?.ShowWinUI();
    }

    internal void StartDriveOff()
    {
        if (_playerInput is not null && _scoopTrans is not null) _driveOff.Start();
    }

    private IEnumerator IE_MovePlayerOutOfField()
    {
        while (true)
        {
            if (_playerInput is { } playerInput && _scoopTrans is { } scoop)
            {
                playerInput.OverwriteInput = true;
                var remaining = DriveOffDuration;
                do
                {
                    var delta = DriveOffTarget - scoop.Position;
                    var v = new Vector2(delta.X, delta.Z);
                    var length = v.Length();
                    playerInput.OverwriteInputValue = v.LengthSquared() <= 0.25f || length <= 1e-5f ? Vector2.Zero : v / length;
                    yield return Wait.Frame;
                    remaining -= RequireHost.Time.DeltaTime;
                } while (remaining > 0f);
                playerInput.OverwriteInputValue = Vector2.Zero;
                playerInput.OverwriteInput = false;
            }
            yield return Wait.EndOfRun;
        }
    }
}
