using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// A dialog that stands above every scene: its own canvas kept across scene changes, a backdrop over the whole
/// screen and a card in the middle, with the dialog's component on the canvas.
/// </summary>
internal static class DialogCanvas
{
    public static T Create<T>(string name, int sortOrder, Vector2 cardSize, out SceneObject card)
        where T : Component, new()
    {
        var canvas = Ui.CreateCanvas(name, sortOrder);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var root = canvas.SceneObject;
        SceneObject.DontDestroyOnLoad(root);
        var dialog = root.AddComponent<T>();

        var backdrop = Ui.CreateImage("Backdrop", root, Vector2.Zero, default, UiLook.Mask);
        backdrop.RectTransform.Stretch();
        card = UiWidgets.Card("Card", root, cardSize, Vector2.Zero).SceneObject;
        return dialog;
    }
}
