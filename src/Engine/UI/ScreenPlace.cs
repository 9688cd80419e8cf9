using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>A UI rectangle's place on the screen: pivot (pixels, y up), turn (radians), scale per axis and size (its own units).</summary>
internal readonly record struct ScreenPlace(Vector2 Pivot, float Angle, Vector2 Scale, Vector2 Size);
