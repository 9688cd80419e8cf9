namespace Fernhollow.Engine.UI;

/// <summary>Thresholds of pointer input, in one place.</summary>
public static class UiInputSettings
{
    /// <summary>Pointer travel in screen pixels before a press becomes a drag.</summary>
    public static float DragThresholdPixels { get; set; } = 10f;

    /// <summary>Seconds a press is held before long-press events start (then one per frame).</summary>
    public static float LongPressDelay { get; set; } = 0.2f;

    /// <summary>Longest gap in seconds between two clicks on the same object that still counts them together.</summary>
    public static float DoubleClickInterval { get; set; } = 0.3f;

    /// <summary>The layer the UI objects made by <see cref="Ui"/> are on.</summary>
    public const int UiLayer = 5;
}
