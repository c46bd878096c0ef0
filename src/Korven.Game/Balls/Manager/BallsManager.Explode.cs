using System.Collections;
using System.Numerics;
using KORVEN.Engine.Routines;
using KORVEN.Engine.Services;
using KORVEN.Engine.Tweens;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls.Manager;

// The level-end burst of the balls collected in the form.
public sealed partial class BallsManager
{
    private const int ExplodeChunks = 5;
    private const float ChunkPause = 0.15f;

    public void ExplodeFormBalls()
    {
        Log.Info("ExplodeFormBalls()");
        var balls = new List<BallC>();
        for (var i = 0; i < _formTriggers.Count; i++) balls.AddRange(_formTriggers[i].BallsInTrigger);
        if (balls.Count == 0) return;
        StartRoutine(IE_ExplodeFormBalls(balls));
    }

    private IEnumerator IE_ExplodeFormBalls(List<BallC> balls)
    {
        var chunks = Utils.SplitIntoChunks(balls, balls.Count / ExplodeChunks);
        var pause = Wait.Seconds(ChunkPause);
        foreach (var chunk in chunks)
        {
            var transforms = new Transform[chunk.Count];
            for (var i = 0; i < chunk.Count; i++)
            {
                var ballC = chunk[i];
                ballC.ParticleSystem.Play();
                ballC.Rigidbody.IsKinematic = true;
                ballC.Collider.Enabled = false;
                transforms[i] = ballC.GO.Transform;
            }
            var tweens = RequireHost.Tweens();
            // tied to the registry, so a level unloaded mid-burst leaves no tween writing its balls
            tweens.Sequence().SetTarget(this)
                .AppendInterval(0.5f)
                .Append(tweens.Value(Vector3.One, Vector3.Zero, 1f, scale =>
                {
                    for (var i = 0; i < transforms.Length; i++) transforms[i].LocalScale = scale;
                }));
            _services.Haptics.Play(HapticPattern.Failure);
            yield return pause;
            _services.Haptics.Play(HapticPattern.Failure);
            yield return pause;
        }
    }
}
