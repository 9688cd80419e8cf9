using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>What the UI ray cast found: the graphic hit and its object.</summary>
public readonly record struct RaycastResult(SceneObject Object, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition)
{
    public bool IsValid => Object != null;
}
