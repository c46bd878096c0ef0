using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Core;
using KORVEN.Core.Installers;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;
using KORVEN.UI;
using KORVEN.Engine.UI;

namespace KORVEN;

/// <summary>
/// Plays the running level for demos and tests by writing the player's move vector through
/// <see cref="PlayerInput.OverwriteInput"/>, exactly as a thumb on the joystick would steer; balls
/// are only ever moved by the scoop. It lives in the main scene, starts disabled, and follows the
/// level manager's current level on its own. The main scene builds it disabled; setting
/// <see cref="Component.Enabled"/> turns it on.
///
/// Each frame it works for the first open hole of the form: it gathers a load of balls of that
/// hole's colour from nearby and then heads for the hole with them. When no such ball lies nearby
/// and a colour volume of that colour exists, it gathers a load of balls of the first colour and
/// drives them through the volume instead; a paint factory of that colour serves the same way, the
/// load pushed into its mouth. Only without either does it fetch far-off strays. With no open hole
/// left it lets go of the input once, so the form's own drive-off at the level end is never fought.
/// With <see cref="pressNextLevel"/> it presses the victory panel's button once the panel has shown
/// for <see cref="nextLevelDelay"/> seconds, so it plays on through the levels.
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>How far ahead of the scoop's origin its mouth holds the balls it pushes.</summary>
    public float mouthAhead = 0.6f;
    /// <summary>Balls of the first colour to carry before driving them through a colour volume.</summary>
    public int ballsToPaint = 8;
    /// <summary>Balls of the hole's colour to gather before heading for the hole.</summary>
    public int ballsToDeliver = 6;
    /// <summary>Carrying fewer, it still delivers when no further ball lies within this distance.</summary>
    public float gatherRadius = 3.5f;
    /// <summary>Seconds a chosen ball stays the target before the nearest one is chosen again.</summary>
    public float retargetInterval = 1f;
    /// <summary>Balls beyond this reach from the field's centre line are left alone: the scoop cannot get behind them.</summary>
    public float reachX = 6.4f;
    public float reachMinZ = -11.4f;
    public float reachMaxZ = 11.2f;
    /// <summary>Press the victory panel's next-level button (the window's demo play does).</summary>
    public bool pressNextLevel;
    public float nextLevelDelay = 1.5f;

    private LevelManager _levelManager = null!;
    private DiContainer? _level;
    private PlayerInput? _input;
    private Transform? _scoop;
    private Form? _form;
    private BallsManager? _balls;
    private ScoopBallTrigger? _scoopVolume;
    private readonly List<ColorTrigger> _colorVolumes = new();
    private readonly List<KORVEN.Factory.Factory> _factories = new();
    private UI_MainUI? _mainUI;
    private float _victorySince = -1f;
    private bool _steering;
    private bool _delivering;
    private BallC? _target;
    private BallC? _fetching;
    private float _targetChosenAt;

    public void Construct(LevelManager levelManager, UI_MainUI mainUI)
    {
        _levelManager = levelManager;
        _mainUI = mainUI;
    }

    protected override void Update()
    {
        if (pressNextLevel) PressNextLevelWhenShown();
        var container = _levelManager.LevelContainer;
        if (!ReferenceEquals(container, _level)) Follow(container);
        _fetching = null;
        if (!Ready || !TryChooseMove(out var move))
        {
            LetGo();
            return;
        }
        _input!.OverwriteInput = true;
        _input.OverwriteInputValue = move;
        _steering = true;
        WatchProgress(_fetching);
    }

    protected override void OnDisable() => LetGo();

    private bool Ready => _input is { IsDestroyed: false } && _scoop is not null && _form is { IsDestroyed: false }
        && _balls is { IsDestroyed: false } && _scoopVolume is { IsDestroyed: false };

    private void Follow(DiContainer? container)
    {
        LetGo();
        _level = container;
        _target = null;
        _delivering = false;
        ForgetStalls();
        _colorVolumes.Clear();
        _factories.Clear();
        if (container is null || container.IsDisposed)
        {
            _input = null; _scoop = null; _form = null; _balls = null; _scoopVolume = null; _scoopShape = null;
            return;
        }
        _input = container.TryResolve<PlayerInput>();
        _scoop = container.TryResolve<Transform>(LevelPrefabInstaller.ScoopTransformId);
        _form = container.TryResolve<Form>();
        _balls = container.TryResolve<BallsManager>();
        _scoopVolume = _input?.GameObject.GetComponentInChildren<ScoopBallTrigger>();
        _scoopShape = _scoopVolume?.GetComponent<SkinnedMeshRenderer>();
        // the colour volumes are the level's, found from the root of its registry
        var root = _balls?.Transform;
        while (root?.Parent is { } parent) root = parent;
        root?.GameObject.GetComponentsInChildren(_colorVolumes);
        root?.GameObject.GetComponentsInChildren(_factories);
        if (!Ready) Log.Warning($"Autopilot cannot play the level: its context lacks {Missing()}.");
    }

    private string Missing()
    {
        var missing = new List<string>();
        if (_input is null) missing.Add(nameof(PlayerInput));
        if (_scoop is null) missing.Add("the \"ScoopTransform\"");
        if (_form is null) missing.Add(nameof(Form));
        if (_balls is null) missing.Add(nameof(BallsManager));
        if (_scoopVolume is null) missing.Add(nameof(ScoopBallTrigger));
        return string.Join(", ", missing);
    }

    private void LetGo()
    {
        if (_steering && _input is { IsDestroyed: false } input)
        {
            input.OverwriteInput = false;
            input.OverwriteInputValue = Vector2.Zero;
        }
        _steering = false;
    }

    private bool TryChooseMove(out Vector2 move)
    {
        move = Vector2.Zero;
        var hole = FirstOpenHole();
        if (hole is null) return false;
        if (TryShop(out move)) return true;
        var scoop = _scoop!.Position;
        if (TryBackOff(scoop, out move)) return true;
        var color = hole.color;

        // gather a few, then deliver them all in one run; a run ends when the scoop has nothing of the colour left
        var carried = Carried(color);
        if (carried == 0) _delivering = false;
        var ball = TargetBall(color, scoop);
        var ballNear = Near(ball, scoop);
        var painter = PainterOf(color, scoop);
        // a ball or two is no run to the hole while a painter can add a load to them
        var shortLoad = painter is not null && carried * 2 < Math.Min(DeliverLoad, hole.ballsNeeded - hole.formBallTrigger.BallsInTriggerCount);
        if (carried >= DeliverLoad || (carried > 0 && !ballNear && !shortLoad)) _delivering = true;
        if (_delivering) return Toward(scoop, hole.Transform.Position, out move);
        if (ballNear) return Fetch(scoop, ball!, out move);
        // far-off stray balls of the colour are not worth a trip while a colour volume can paint a whole load
        if (painter is not null)
        {
            var at = painter.Value;
            var fresh = TargetBall(Enums.LevelColor.Unknown, scoop);
            var toPaint = Carried(Enums.LevelColor.Unknown);
            if (toPaint >= ballsToPaint || (toPaint > 0 && !Near(fresh, scoop))) return Toward(scoop, at, out move);
            if (fresh is not null) return Fetch(scoop, fresh, out move);
        }
        if (ball is not null) return Fetch(scoop, ball, out move);
        // nothing to fetch yet: wait in the middle of the field for the next packs
        return Toward(scoop, openField, out move);
    }

    private bool Fetch(Vector3 scoop, BallC ball, out Vector2 move)
    {
        _fetching = ball;
        return Toward(scoop, ball.GO.Transform.Position, out move);
    }

    private bool Near(BallC? ball, Vector3 scoop)
    {
        if (ball is null) return false;
        var p = ball.GO.Transform.Position;
        return GroundDistanceSquared(p, scoop) <= gatherRadius * gatherRadius;
    }

    private Hole? FirstOpenHole()
    {
        var holes = _form!.holes;
        for (var i = 0; i < holes.Count; i++)
            if (holes[i] is { IsDestroyed: false, HoleClosed: false } hole) return hole;
        return null;
    }

    private int Carried(Enums.LevelColor color)
    {
        var count = 0;
        var carried = _scoopVolume!.BallsInTrigger;
        for (var i = 0; i < carried.Count; i++)
            if (carried[i].CurrentColor == color && carried[i].GO.ActiveSelf) count++;
        return count;
    }

    /// <summary>Where fresh balls are painted in the colour: the nearest colour volume or working paint factory's mouth, if any.</summary>
    private Vector3? PainterOf(Enums.LevelColor color, Vector3 scoop)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        void Consider(Vector3 p)
        {
            var d = GroundDistanceSquared(p, scoop);
            if (d >= bestDistance) return;
            bestDistance = d;
            best = p;
        }
        for (var i = 0; i < _colorVolumes.Count; i++)
            if (_colorVolumes[i] is { IsDestroyed: false } volume && volume.color == color) Consider(volume.Transform.Position);
        for (var i = 0; i < _factories.Count; i++)
            if (_factories[i] is { IsDestroyed: false, Enabled: true, tweenPath: { Count: > 0 } path } factory && factory.color == color)
                Consider(factory.Transform.Position + path.waypoints[0]);
        return best;
    }

    private void PressNextLevelWhenShown()
    {
        if (_mainUI is not { IsDestroyed: false } ui || !ui.winUI.ActiveInHierarchy)
        {
            _victorySince = -1f;
            return;
        }
        if (_victorySince < 0f) _victorySince = Time.Time;
        if (Time.Time - _victorySince < nextLevelDelay) return;
        _victorySince = -1f;
        if (ui.winUI.GetComponentInChildren<Button>() is { Interactable: true } button) button.Click();
    }

    /// <summary>The ball to fetch: the one chosen last while it is still a loose ball of the colour, else the nearest to the mouth.</summary>
    private BallC? TargetBall(Enums.LevelColor color, Vector3 scoop)
    {
        var now = Time.Time;
        var field = _balls!.BallsOnField;
        if (_target is { } kept && kept.CurrentColor == color && kept.GO.ActiveSelf && now - _targetChosenAt < retargetInterval
            && Reachable(kept.GO.Transform.Position) && field.Contains(kept))
            return kept;
        var forward = _scoop!.Forward;
        var mouth = scoop + forward * mouthAhead;
        BallC? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < field.Count; i++)
        {
            var ball = field[i];
            if (ball.CurrentColor != color || !ball.GO.ActiveSelf || IsIgnored(ball, now)) continue;
            var p = ball.GO.Transform.Position;
            if (!Reachable(p)) continue;
            var offset = new Vector2(p.X - mouth.X, p.Z - mouth.Z);
            var length = offset.Length();
            // a ball ahead costs its distance; one behind costs up to twice that, for the turn
            var ahead = length > 1e-4f ? (offset.X * forward.X + offset.Y * forward.Z) / length : 1f;
            var d = length * (1.5f - 0.5f * ahead);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = ball;
            }
        }
        _target = best;
        _targetChosenAt = now;
        return best;
    }

    // balls still dropping from a pack, or lying where the scoop cannot get behind them, are not worth the trip
    // the reach is the island's rounded outline drawn in: a ball in a corner of the box lies off the field
    private bool Reachable(Vector3 p) => p.Y < 0.6f && p.Y > -0.2f && MathF.Abs(p.X) <= reachX && p.Z >= reachMinZ && p.Z <= reachMaxZ
        && MathF.Pow(MathF.Abs(p.X) / reachX, 5f) + MathF.Pow(p.Z >= 0f ? p.Z / reachMaxZ : p.Z / reachMinZ, 5f) <= 1f;

    /// <summary>Squared distance on the ground (x, z), heights ignored.</summary>
    private static float GroundDistanceSquared(Vector3 a, Vector3 b) => Vector2.DistanceSquared(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static bool Toward(Vector3 from, Vector3 to, out Vector2 move)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = d.Length();
        move = length > 1e-4f ? d / length : Vector2.Zero;
        return true;
    }
}
