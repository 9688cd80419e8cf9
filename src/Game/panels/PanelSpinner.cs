using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>The request spinner that takes a button's labels' place while its request runs, hidden until then.</summary>
internal static class PanelSpinner
{
    public static NetLoading Add(SceneObject parent)
    {
        var spinner = UiWidgets.Picture("Spinner", parent, UiArt.Spinner, new Vector2(80, 80), Vector2.Zero, UiLook.White).SceneObject;
        var loading = spinner.AddComponent<NetLoading>();
        spinner.SetActive(false);
        return loading;
    }
}
