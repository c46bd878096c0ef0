using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.Engine.UI;

namespace KORVEN;

/// <summary>
/// One coloured hole of the form. Open from creation until its collecting volume reports full; then
/// HoleClosed is true at once, the visuals shrink from 0.5 s to 1 s, and 2.5 s after the fill the
/// surplus balls left in the opening explode, the reward is paid and OnHoleClosed is raised.
/// Every physics step (closed or not) it counts clean balls, those that came through the opening and not
/// from a bomb, towards its next bomb; each threshold is consumed whether or not a bomb is released.
/// </summary>
public sealed class Hole : Component
{
    public const float BombRiseHeight = 2f;
    public const float BombSpawnDelay = 0.5f;
    /// <summary>A bomb is only worth releasing while at least this many balls are still missing.</summary>
    public const int MinMissingBallsForBomb = 75;
    public const float ShrinkDelay = 0.5f;
    public const float ShrinkDuration = 0.5f;
    public const float PayDelayAfterShrink = 1.5f;

    public int ballsNeeded;
    public int moneyReward = 50;
    public Enums.LevelColor color;
    public bool canSpawnBomb = true;
    public int ballsNeededForBomb = 200;
    public int ballsInBomb = 50;
    public Image holeBombFillIndicator = null!;
    public GameObject holeBombFillIndicatorGO = null!;
    public Collider? holeCollider;
    public Renderer holeRenderer = null!;
    public int holeRendererColorMaterialID;
    public GameObject visualsHolder = null!;
    public HoleBallTrigger holeBallTrigger = null!;
    public FormBallTrigger formBallTrigger = null!;
    public List<GameObject> TurnOffWhenHoleCloses = new();

    private int _lastBombCleanBallsCount;
    private Bomb.Bomb _bombPrefab = null!;
    private LevelsLoader _levelsLoader = null!;
    private BallsSpawner _ballsSpawner = null!;
    private BallsManager _ballsManager = null!;
    private MaterialsManager _materialsManager = null!;
    private GameCameras _gameCameras = null!;
    // bombs are made through the hole's own context so they get the services injected
    [Inject] private DiContainer? _container = null;
    private readonly List<BallC> _surplus = new();

    public bool HoleClosed { get; private set; }

    /// <summary>
    /// The most balls this hole takes out of play: the balls it needs and those of every bomb it can
    /// release (bomb k needs k thresholds of clean balls while 75 or more are still missing).
    /// </summary>
    public int MostBallsTaken => Math.Max(0, ballsNeeded) + MostBombs * Math.Max(0, ballsInBomb);

    /// <summary>The most bombs this hole can release.</summary>
    public int MostBombs => canSpawnBomb && ballsNeededForBomb > 0 ? Math.Max(0, ballsNeeded - MinMissingBallsForBomb) / ballsNeededForBomb : 0;

    public event Action? OnHoleClosed;

    public void Construct(Bomb.Bomb bombPrefab, LevelsLoader levelsLoader, BallsSpawner ballsSpawner, BallsManager ballsManager,
        MaterialsManager materialsManager, GameCameras gameCameras)
    {
        _bombPrefab = bombPrefab;
        _levelsLoader = levelsLoader;
        _ballsSpawner = ballsSpawner;
        _ballsManager = ballsManager;
        _materialsManager = materialsManager;
        _gameCameras = gameCameras;
    }

    protected override void Awake()
    {
        holeBallTrigger.Init(color);
        formBallTrigger.Init(ballsNeeded);
        formBallTrigger.OnIsFull += AtOnFormIsFull;
        TintHole();
        holeBombFillIndicator.FillAmount = 0f;
        holeBombFillIndicatorGO.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    }

    protected override void OnDestroy() => formBallTrigger.OnIsFull -= AtOnFormIsFull;

    // a designer slip here costs the hole its tint, never the hole itself
    private void TintHole()
    {
        var materials = holeRenderer.SharedMaterials;
        if (holeRendererColorMaterialID < 0 || holeRendererColorMaterialID >= materials.Length)
        {
            Log.Error($"Hole '{Name}': holeRendererColorMaterialID {holeRendererColorMaterialID} is outside the {materials.Length} materials of its renderer '{holeRenderer.Name}'; the hole is not tinted.");
            return;
        }
        var colors = _levelsLoader.CurrentLevelSO?.LevelColors;
        if (colors is null || (int)color < 0 || (int)color >= colors.Count)
        {
            Log.Error($"Hole '{Name}': its colour {color} has no entry in the level's {colors?.Count ?? 0} colours; the hole is not tinted.");
            return;
        }
        if (holeRenderer.Materials[holeRendererColorMaterialID] is { } material) material.Color = colors[(int)color];
    }

    protected override void FixedUpdate()
    {
        if (!canSpawnBomb) return;
        var clean = formBallTrigger.BallsInTriggerCount - formBallTrigger.ManualEnteredBalls;
        var sinceLast = clean - _lastBombCleanBallsCount;
        if (sinceLast >= ballsNeededForBomb)
        {
            SpawnBomb();
            _lastBombCleanBallsCount = clean;
            sinceLast = 0;
        }
        holeBombFillIndicator.FillAmount = (float)sinceLast / ballsNeededForBomb;
    }

    private void SpawnBomb()
    {
        if (HoleClosed || ballsNeeded - formBallTrigger.BallsInTriggerCount < MinMissingBallsForBomb)
        {
            Log.Info("Bomb not spawned!");
            return;
        }
        RequireHost.Tweens().Sequence().SetTarget(this)
            .AppendInterval(BombSpawnDelay)
            .AppendCallback(_releaseBomb);
    }

    // The bombs the hole can release are made in its first frame, behind the loading screen, asleep
    // beside it (under the form) until one is released: making one in play cost a 40 KB frame.
    protected override void Start()
    {
        var holder = Transform.Parent;
        if (holder is null) return;
        var template = _bombPrefab.GameObject;
        var active = template.ActiveSelf;
        template.SetActive(false);
        try
        {
            for (var i = 0; i < MostBombs; i++) _readyBombs.Add(MakeBomb(holder));
        }
        finally
        {
            template.SetActive(active);
        }
    }

    private readonly List<GameObject> _readyBombs = new();

    private GameObject MakeBomb(Transform parent)
    {
        var position = Transform.Position + Vector3.UnitY * BombRiseHeight;
        var bomb = _container is { IsDisposed: false } container
            ? container.InstantiatePrefab(_bombPrefab.GameObject, position, Quaternion.Identity, parent)
            : RequireHost.Instantiate(_bombPrefab.GameObject, position, Quaternion.Identity, parent);
        if (!bomb.ActiveSelf) RequireHost.PrepareForActivation(bomb);
        return bomb;
    }

    private GameObject? TakeReadyBomb()
    {
        while (_readyBombs.Count > 0)
        {
            var ready = _readyBombs[^1];
            _readyBombs.RemoveAt(_readyBombs.Count - 1);
            if (ready.IsDestroyed || ready.IsMarkedForDestroy) continue;
            ready.Transform.SetParent(Transform, true);
            ready.Transform.Position = Transform.Position + Vector3.UnitY * BombRiseHeight;
            ready.Transform.Rotation = Quaternion.Identity;
            ready.SetActive(true);
            return ready;
        }
        return null;
    }

    private void ReleaseBomb()
    {
        var go = TakeReadyBomb() ?? MakeBomb(Transform);
        var bomb = go.GetComponent<Bomb.Bomb>()!;
        bomb.Init(ballsInBomb, color, _ballsSpawner, formBallTrigger, _ballsManager, _materialsManager, _gameCameras);
        bomb.Appear();
    }

    private void AtOnFormIsFull()
    {
        holeBallTrigger.HoleClosed = true;
        HoleClosed = true;
        RequireHost.Tweens().Sequence().SetTarget(this)
            .AppendInterval(ShrinkDelay)
            .Append(visualsHolder.Transform.DoScale(Vector3.Zero, ShrinkDuration))
            .AppendInterval(PayDelayAfterShrink)
            .AppendCallback(_finishClosing);
    }

    // made with the hole, so releasing a bomb or closing in play makes no delegate
    private readonly Action _finishClosing;
    private readonly Action _releaseBomb;

    public Hole()
    {
        _finishClosing = FinishClosing;
        _releaseBomb = ReleaseBomb;
    }

    private void FinishClosing()
    {
        // a copy: exploding a ball can take it out of the opening's list while we walk it
        _surplus.Clear();
        foreach (var ballC in holeBallTrigger.BallsInTrigger)
            if (!formBallTrigger.BallsInTrigger.Contains(ballC)) _surplus.Add(ballC);
        foreach (var ballC in _surplus) holeBallTrigger.ExplodeWrongBall(ballC);
        _surplus.Clear();
        foreach (var go in TurnOffWhenHoleCloses) go.SetActive(false);
        // the reward is the player's; the closing is the level's: a fault paying must not keep the level from being won
        try { GiveMoney(); }
        catch (Exception e) { Log.Exception(e, $"Hole '{Name}' paying its reward"); }
        OnHoleClosed?.Invoke();
    }

    private void GiveMoney()
    {
        var saver = SimpleSaver.For(Host)
            ?? throw new InvalidOperationException($"Hole '{Name}' closed, but no SimpleSaver is initialised to pay {moneyReward} coins to.");
        saver.AddCoins(moneyReward);
        saver.Save();
    }
}
