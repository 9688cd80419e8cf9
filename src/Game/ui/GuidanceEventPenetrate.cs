using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// The spotlight's hit filter: while it has a target, the spotlight's image takes the taps outside that target and
/// lets the ones on it through to the control underneath; without a target it takes every tap.
/// </summary>
public sealed class GuidanceEventPenetrate : Component, IRaycastFilter
{
    /// <summary>The highlighted control; none when empty.</summary>
    public RectTransform? mTagrget;

    public void SetTarget(RectTransform? target) => mTagrget = target;

    /// <summary>True where the spotlight's image counts as hit: everywhere without a target, else outside it.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        mTagrget == null || mTagrget.SceneObject.IsDestroyed || !mTagrget.ContainsScreenPoint(screenPoint);
}
