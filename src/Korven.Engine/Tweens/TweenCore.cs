using System.Numerics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tweens;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Handles carry the
/// <see cref="Version"/> they were given; it is bumped when the core goes back to the pool, so a kept
/// handle can never act on the tween that reuses the core.
/// </summary>
internal sealed partial class TweenCore
{
    public TweenCore(TweenSystem system, bool isSequence)
    {
        System = system;
        IsSequence = isSequence;
    }

    public readonly TweenSystem System;
    public readonly bool IsSequence;
    public int Version;

    /// <summary>Killed or finished; set at once, the core is recycled by the next pass.</summary>
    public bool Dead = true;

    public TweenKind Kind;
    public TweenUpdate Update;
    public Ease Ease;
    public object? Target;
    public TweenCore? Parent;
    public int ActiveIndex = -1;
    public long MadeInFrame;

    /// <summary>Seconds since the tween began, delay included.</summary>
    public double Position;
    public float Delay;
    public float Duration;
    public bool Started;
    public bool Done;
    public bool InAdvance;
    public bool CompleteRequested;

    public Action? OnComplete;
    public Action? OnUpdate;

    // what is driven
    public Transform? Transform;
    public Material? Material;
    public string? Property;
    public Delegate? Getter;
    public Delegate? Setter;
    public Vector4 From;
    public Vector4 To;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public RotateMode RotateMode;
    public int Axis = -1;
    public bool Snapping;

    // punch
    public Vector3 Punch;
    public int Vibrato;
    public float Elasticity;

    // path: point 0 is the position at the start, then the given points; the lists are lent by the
    // system while the core is a path tween (TweenSystem.Paths.cs), so only path tweens hold them
    public List<Vector3> PathPoints = null!;
    public List<float> PathLengths = null!;
    public PathType PathType;
    public int Resolution;

    // sequence timeline, sorted by start time, stable
    public SequenceItem[] Items = Array.Empty<SequenceItem>();
    public int ItemCount;
    public double LastTweenStart;

    public double Span => Delay + Duration;

    public TweenCore Root
    {
        get
        {
            var c = this;
            while (c.Parent is not null) c = c.Parent;
            return c;
        }
    }

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    public void Reset()
    {
        Version++;
        Dead = true;
        Target = null;
        Parent = null;
        ActiveIndex = -1;
        Position = 0;
        Delay = 0;
        Duration = 0;
        Started = false;
        Done = false;
        InAdvance = false;
        CompleteRequested = false;
        OnComplete = null;
        OnUpdate = null;
        Transform = null;
        Material = null;
        Property = null;
        Getter = null;
        Setter = null;
        Axis = -1;
        Snapping = false;
        Array.Clear(Items, 0, ItemCount);
        ItemCount = 0;
        LastTweenStart = 0;
    }

    /// <summary>Whether what this tween drives is gone: its target or its transform was destroyed.</summary>
    public bool TargetGone => IsGone(Target) || (Transform is not null && Transform.GameObject.IsDestroyed);

    private static bool IsGone(object? target) => target switch
    {
        GameObject g => g.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed || c.GameObject.IsDestroyed,
        _ => false,
    };

    public override string ToString() =>
        IsSequence ? $"sequence{(Target is null ? "" : $" of {Target}")}" : $"{Kind} tween{(Target is null ? "" : $" of {Target}")}";
}
