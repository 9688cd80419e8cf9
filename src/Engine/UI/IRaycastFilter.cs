using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>Lets a component on a graphic's object refine its hit area (irregular buttons, spotlights).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
