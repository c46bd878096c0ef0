using System.Numerics;
using KORVEN.Engine;

namespace KORVEN.Content;

/// <summary>What sets one level apart: its form, its colour volumes, how full the field is kept and the colour its props take when it is won.</summary>
public sealed record LevelDesign(
    FormLayout Form,
    IReadOnlyList<(Vector3 Position, Enums.LevelColor Color)> ColorVolumes,
    int MinimumBallsOnField,
    int BallPoolPreload,
    Color PropsColor);
