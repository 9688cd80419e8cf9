using System.Numerics;

namespace Fernhollow.World.Layout;

/// <summary>A piece of decor ("tree", "palm", "bush", "lamp", "rock", "umbrella", "boat", "bench", "car", "pond").</summary>
public readonly record struct DecorItem(string Kind, Vector3 Position, float Scale, float Yaw);
