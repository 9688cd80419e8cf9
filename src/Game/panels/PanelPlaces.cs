using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>Where the panels of the table sit on the HUD's canvas.</summary>
public static class PanelPlaces
{
    /// <summary>
    /// Puts a pop-up with the others, under the retry dialog, the network tip and the toasts (the HUD builds those
    /// before the table's panels, so a new panel would otherwise draw over them).
    /// </summary>
    public static void BelowDialogs(UIRoot panel, PanelSite site)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(site);
        var canvas = site.Canvas;
        var retry = canvas.FindChild("RetryPanel");
        if (retry != null && panel.ShownObject.Parent == canvas)
        {
            panel.ShownObject.SetSiblingIndex(retry.SiblingIndex);
        }
    }
}
