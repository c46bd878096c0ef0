using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Core;
using KORVEN.Engine.Physics;

namespace KORVEN.Factory;

// A ball's ride from its entry until its collider is back. Rides carry their callbacks, made once,
// and are reused, so a ball riding through the factory allocates nothing. A ride ends at its last
// callback, or, for a ball the registry removed meanwhile, when that is noticed (in Update, or when
// the release reaches it in the queue); only then is it reused.
public sealed partial class Factory
{
    private const int RidesMadeAhead = 64;

    private readonly Stack<Ride> _spareRides = MakeRides();

    private static Stack<Ride> MakeRides()
    {
        var rides = new Stack<Ride>(RidesMadeAhead);
        for (var i = 0; i < RidesMadeAhead; i++) rides.Push(new Ride());
        return rides;
    }

    private bool IsRiding(BallC ballC)
    {
        for (var i = 0; i < _riding.Count; i++)
            if (_riding[i].Ball == ballC) return true;
        return false;
    }

    private Ride TakeRide(BallC ballC)
    {
        var ride = _spareRides.TryPop(out var spare) ? spare : new Ride();
        ride.Start(this, ballC);
        return ride;
    }

    private void GiveBack(Ride ride)
    {
        ride.Owner = null;
        ride.Ball = null!;
        _spareRides.Push(ride);
    }

    private sealed class Ride
    {
        public Factory? Owner;
        public BallC Ball = null!;
        /// <summary>Still the ball's ride: not dropped because the registry removed the ball.</summary>
        public bool Riding;
        public bool Queued;

        public readonly Action KeepRiding;
        public readonly Action Queue;
        public readonly Action Drop;
        public readonly Action ColliderBack;

        public Ride()
        {
            KeepRiding = () => Factory.KeepRiding(Ball);
            Queue = () =>
            {
                var factory = Owner!;
                if (!Riding)
                {
                    factory.GiveBack(this);
                    return;
                }
                factory.PaintBall(Ball);
                Queued = true;
                factory._queue.Enqueue(this);
            };
            Drop = () =>
            {
                if (!Riding) return;
                var body = Ball.Rigidbody;
                body.IsKinematic = false;
                body.Interpolation = RigidbodyInterpolation.Interpolate;
                var random = Owner!.RequireHost.Random;
                var r1 = random.Value;
                var r2 = random.Value;
                body.AddForce(new Vector3(3f * r1, -1f, 3f * r2), ForceMode.Force);
            };
            ColliderBack = () =>
            {
                var factory = Owner!;
                if (Riding)
                {
                    factory._riding.RemoveReference(this);
                    Riding = false;
                    Ball.Collider.Enabled = true;
                }
                factory.GiveBack(this);
            };
        }

        public void Start(Factory factory, BallC ball)
        {
            Owner = factory;
            Ball = ball;
            Riding = true;
            Queued = false;
        }
    }
}
