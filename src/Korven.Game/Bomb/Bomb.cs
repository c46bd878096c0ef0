using System.Collections;
using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Services;
using KORVEN.Engine.Tweens;

namespace KORVEN.Bomb;

/// <summary>
/// A ball bomb, released by a hole. States: released (the hole's appear sequence) -> falling ->
/// armed (optional delay) -> exploding (once: kinematic, collider off, shrinking, releasing its balls
/// straight into the hole's collecting volume, the first alone and then fifteen per physics step)
/// -> destroyed 1.5 s after its last ball. A bomb that never meets a bomb volume stays until its level goes.
/// </summary>
public sealed class Bomb : Component
{
    public const int BallsPerPhysicsStep = 15;
    public const float DestroyDelay = 1.5f;
    public const float ShrinkDuration = 0.5f;

    public Rigidbody rb = null!;
    public Renderer rend = null!;
    public float spawnUpForce = 50f;

    private bool _activated;
    private int _ballsInBomb;
    private BallsSpawner _spawner = null!;
    private FormBallTrigger _formBallTrigger = null!;
    private BallsManager _ballsManager = null!;
    private Enums.LevelColor _colorEnum;
    private GameCameras _gameCameras = null!;
    [Inject] private PlatformServices? _services = null;

    public bool Activated => _activated;

    // the appear sequence's steps, made with the bomb so a release in play makes no delegate
    private readonly Action _hold;
    private readonly Action _spin;
    private readonly Action _drop;

    public Bomb()
    {
        _preActivate = new KeptRoutine(this, IE_PreActivate);
        _explode = new KeptRoutine(this, IE_Explode);
        _hold = () => rb.IsKinematic = true;
        _spin = () => Transform.DoLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.LocalAxisAdd);
        _drop = () => rb.IsKinematic = false;
    }

    /// <summary>The release: grows from half size past full, hangs spinning a moment, then falls at full size.</summary>
    public void Appear()
    {
        var t = Transform;
        t.LocalScale = new Vector3(0.5f);
        RequireHost.Tweens().Sequence().SetTarget(t)
            .Append(t.DoScale(1.3f, 0.3f))
            .AppendCallback(_hold)
            .AppendCallback(_spin)
            .AppendInterval(0.6f)
            .AppendCallback(_drop)
            .Append(t.DoScale(1f, 0.3f));
    }

    public void Init(int ballsInBomb, Enums.LevelColor colorEnum, BallsSpawner spawner, FormBallTrigger formBallTrigger,
        BallsManager ballsManager, MaterialsManager materialsManager, GameCameras gameCameras)
    {
        _ballsInBomb = ballsInBomb;
        _colorEnum = colorEnum;
        _spawner = spawner;
        _formBallTrigger = formBallTrigger;
        _ballsManager = ballsManager;
        _gameCameras = gameCameras;
        rend.SharedMaterial = materialsManager.GetBallMat(colorEnum);
        rb.AddForce(Vector3.UnitY * spawnUpForce, ForceMode.Force);
    }

    /// <summary>Arms the bomb: it goes off <paramref name="delay"/> seconds from now, or sooner if already armed sooner.</summary>
    public void PreActivate(float delay)
    {
        if (_activated) return;
        var due = Time.TimeAsDouble + delay;
        // one arming run serves every arming volume: the earliest due time wins, as it would with a timer each
        if (_preActivate.IsRunning) { _armDue = Math.Min(_armDue, due); return; }
        _armDue = due;
        _preActivate.Start();
    }

    public void Activate()
    {
        if (_activated) return;
        _activated = true;
        _explode.Start();
    }

    // the routines and their waits are made with the bomb, behind the loading screen
    private readonly KeptRoutine _preActivate;
    private readonly KeptRoutine _explode;
    private readonly WaitForSeconds _destroyWait = Wait.Seconds(DestroyDelay);
    private double _armDue;

    private IEnumerator IE_PreActivate()
    {
        while (true)
        {
            // checked each frame as a timed wait is: a later arming may bring the due time forward
            do yield return Wait.Frame;
            while (Time.TimeAsDouble + RoutineRunner.ClockTolerance < _armDue);
            Activate();
            yield return Wait.EndOfRun;
        }
    }

    private IEnumerator IE_Explode()
    {
        _gameCameras.DoPlayerCameraShake();
        rb.IsKinematic = true;
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
        // the explosion wins over a still running appear sequence, which would scale the bomb back up
        Transform.DoKill();
        Transform.DoScale(Vector3.Zero, ShrinkDuration);
        _services?.Haptics.Play(HapticPattern.MediumImpact);
        var point = Transform.Position;
        var random = RequireHost.Random;
        for (var i = 0; i < _ballsInBomb; i++)
        {
            var offset = new Vector3(random.Range(-0.1f, 0.1f) / 20f, 0f, random.Range(-0.1f, 0.1f) / 20f);
            var ballC = _spawner.SpawnBall(point + offset, false);
            _ballsManager.PaintBall(ballC, _colorEnum);
            ballC.Rigidbody.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
            _formBallTrigger.ManualEnter(ballC);
            if (i % BallsPerPhysicsStep == 0) yield return Wait.PhysicsStep;
        }
        yield return _destroyWait;
        GameObject.Destroy();
    }
}
