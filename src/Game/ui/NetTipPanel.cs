using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// The one-button message dialog for network and server errors. It is a component on its wrapper, outside the panel
/// table: the screen manager shows it (<see cref="UIManager.OpenNetTipPanel"/>) and closes it, and it keeps the
/// panels' contract: built once, hidden; its OK button is heard through <see cref="PanelListeners"/> only while it
/// has an action to run, and <see cref="Close"/> drops that handler. Each <see cref="SetTip"/> adds its OK action;
/// one press of OK runs every action given since the last press, in order, and leaves none behind.
/// </summary>
public sealed class NetTipPanel : Component
{
    public Button btnOK = null!;
    public Text txtContent = null!;
    public Action? cb;

    private readonly List<Action> pending = [];
    private readonly PanelListeners listeners = new();

    /// <summary>Actions waiting for the next OK press.</summary>
    public int PendingActions => pending.Count;

    /// <summary>Whether the dialog shows now.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Shows the dialog as it stands; <see cref="SetTip"/> gives it its text and action.</summary>
    public void Show() => SceneObject.SetActive(true);

    /// <summary>
    /// Hides the dialog and drops its OK handler. The actions not yet run stay: the next <see cref="SetTip"/> listens
    /// again, and its OK runs them with its own.
    /// </summary>
    public void Close()
    {
        listeners.Drop();
        SceneObject.SetActive(false);
    }

    public void SetTip(string tip, Action? action)
    {
        txtContent.Value = tip ?? string.Empty;
        cb = action;
        SetBtnAction(action);
    }

    /// <summary>Adds <paramref name="action"/> to what the next OK press runs; OK is heard from now on.</summary>
    public void SetBtnAction(Action? action)
    {
        if (action != null)
        {
            pending.Add(action);
            listeners.Listen(btnOK, PressOk);
        }
    }

    /// <summary>What the OK button does (Escape too): every waiting action runs once, then no action and no handler is left.</summary>
    public void PressOk()
    {
        listeners.Drop();
        if (pending.Count == 0)
        {
            return;
        }

        var actions = pending.ToArray();
        pending.Clear();
        foreach (var a in actions)
        {
            a();
        }
    }

    /// <summary>Builds the dialog, hidden, under the static canvas; the wrapper carries this component.</summary>
    public static NetTipPanel Build(SceneObject canvas)
    {
        var (wrapper, card) = UiWidgets.PopUp("NetTipPanel", canvas, new Vector2(820, 520));
        wrapper.GetComponent<Engine.UI.Image>()!.Color = UiLook.Mask;
        var tip = wrapper.AddComponent<NetTipPanel>();
        var body = UiWidgets.Card("Card", card, new Vector2(820, 520), Vector2.Zero);
        UiWidgets.Picture("Icon", body.SceneObject, UiArt.Circle, new Vector2(110, 110), new Vector2(0, 200), UiLook.Red);
        UiWidgets.Label("Mark", body.SceneObject, "!", 76, new Vector2(110, 110), new Vector2(0, 203), UiLook.White);
        tip.txtContent = UiWidgets.Label("txtContent", body.SceneObject, string.Empty, UiLook.BodySize, new Vector2(700, 200), new Vector2(0, 30), UiLook.Ink);
        tip.txtContent.Wrap = true;
        var ok = UiWidgets.Button("btnOK", body.SceneObject, new Vector2(360, 130), new Vector2(0, -170), UiLook.Orange, UiLook.OrangeEdge);
        UiWidgets.Label("Label", ok.Content, "OK", UiLook.BodySize + 4, new Vector2(340, 110), Vector2.Zero, UiLook.White);
        tip.btnOK = ok.Button;
        return tip;
    }
}
