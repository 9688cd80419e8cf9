namespace Fernhollow.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of everything under this object to its rectangle.</summary>
public sealed class RectMask : Component
{
    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
}
