using System.Collections;
using System.Numerics;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Services;
using KORVEN.Engine.Tweens;

namespace KORVEN.Balls.Manager;

// The level-end burst of the balls collected in the form. The snapshot, the chunks' transforms, their
// scale writers and the routine are made with the registry and reused, so the burst allocates nothing;
// a burst asked for while the last one still runs gets its own.
public sealed partial class BallsManager
{
    private const int ExplodeChunks = 5;
    private const float ChunkPause = 0.15f;

    private FormBurst _burst = new();
    private readonly KeptRoutine _explode;

    public BallsManager() => _explode = new KeptRoutine(this, IE_ExplodeFormBalls);

    public void ExplodeFormBalls()
    {
        Log.Info("ExplodeFormBalls()");
        var burst = _burst.Busy ? _burst = new FormBurst() : _burst;
        burst.Balls.Clear();
        for (var i = 0; i < _formTriggers.Count; i++) burst.Balls.AddRange(_formTriggers[i].BallsInTrigger);
        if (burst.Balls.Count == 0) return;
        _explode.Start();
    }

    private IEnumerator IE_ExplodeFormBalls()
    {
        while (true)
        {
            // the burst is read before the first yield: a burst asked for meanwhile brings its own
            var burst = _burst;
            burst.Running = true;
            try
            {
                var balls = burst.Balls;
                var size = balls.Count / ExplodeChunks;
                var chunks = Utils.ChunkCount(balls.Count, size);
                for (var k = 0; k < chunks; k++)
                {
                    var chunk = burst.Chunk(k);
                    chunk.Transforms.Clear();
                    for (var i = k * size; i < Math.Min(balls.Count, (k + 1) * size); i++)
                    {
                        var ballC = balls[i];
                        ballC.ParticleSystem.Play();
                        ballC.Rigidbody.IsKinematic = true;
                        ballC.Collider.Enabled = false;
                        chunk.Transforms.Add(ballC.GO.Transform);
                    }
                    var tweens = RequireHost.Tweens();
                    chunk.Shrinking = true;
                    // tied to the registry, so a level unloaded mid-burst leaves no tween writing its balls
                    tweens.Sequence().SetTarget(this)
                        .AppendInterval(0.5f)
                        .Append(tweens.Value(Vector3.One, Vector3.Zero, 1f, chunk.Write))
                        .OnComplete(chunk.Done);
                    _services.Haptics.Play(HapticPattern.Failure);
                    yield return burst.Pause;
                    _services.Haptics.Play(HapticPattern.Failure);
                    yield return burst.Pause;
                }
            }
            finally
            {
                burst.Running = false;
            }
            yield return Wait.EndOfRun;
        }
    }

    private sealed class FormBurst
    {
        public readonly List<BallC> Balls = new(1024);
        public readonly WaitForSeconds Pause = Wait.Seconds(ChunkPause);
        private readonly List<ShrinkChunk> _chunks = new();
        public bool Running;

        // count / (count / 5) chunks: 5 to 9
        public FormBurst()
        {
            for (var i = 0; i < 2 * ExplodeChunks - 1; i++) _chunks.Add(new ShrinkChunk());
        }

        public bool Busy
        {
            get
            {
                if (Running) return true;
                for (var i = 0; i < _chunks.Count; i++)
                    if (_chunks[i].Shrinking) return true;
                return false;
            }
        }

        /// <summary>Room for a burst of this many balls (every tracked ball may sit in the form).</summary>
        public void Reserve(int balls)
        {
            Balls.EnsureCapacity(balls);
            for (var i = 0; i < _chunks.Count; i++) _chunks[i].Transforms.EnsureCapacity(balls / ExplodeChunks + 1);
        }

        public ShrinkChunk Chunk(int k)
        {
            while (_chunks.Count <= k) _chunks.Add(new ShrinkChunk());
            return _chunks[k];
        }
    }

    private sealed class ShrinkChunk
    {
        public readonly List<Transform> Transforms = new(256);
        public readonly Action<Vector3> Write;
        public readonly Action Done;
        public bool Shrinking;

        public ShrinkChunk()
        {
            Write = scale =>
            {
                for (var i = 0; i < Transforms.Count; i++) Transforms[i].LocalScale = scale;
            };
            Done = () => Shrinking = false;
        }
    }
}
