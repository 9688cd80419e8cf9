using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Texts;

namespace Fernhollow.UI;

/// <summary>
/// The question before a web binding: a card above everything else that names the web account of the link and asks
/// whether to bind this game account to it, with "Bind" and "Cancel". Each question is answered exactly once; a new
/// question while one is open answers the open one "no" first. Nothing under it can be tapped meanwhile.
/// </summary>
public sealed class BindConfirmDialog : Component
{
    public const string ObjectName = "BindConfirmDialog";
    public const int SortOrder = 28900;

    public const int TitleText = 3805;
    public const int QuestionText = 3806;
    public const int BindText = 3807;
    public const int CancelText = 3808;

    private Action<bool>? answer;

    public Text TxtTitle { get; private set; } = null!;

    public Text TxtQuestion { get; private set; } = null!;

    /// <summary>The web account the question is about.</summary>
    public Text TxtWebId { get; private set; } = null!;

    public ButtonLook BtnBind { get; private set; } = null!;

    public ButtonLook BtnCancel { get; private set; } = null!;

    private Text txtBind = null!;
    private Text txtCancel = null!;

    /// <summary>True while a question waits for the player.</summary>
    public bool IsAsking => answer != null;

    /// <summary>The game's dialog: the one built before, or a new one.</summary>
    public static BindConfirmDialog Obtain() => Existing() ?? Create();

    /// <summary>The dialog built before (shown or hidden), or null.</summary>
    public static BindConfirmDialog? Existing()
    {
        if (Runtime.Current is not { } runtime)
        {
            return null;
        }

        foreach (var root in runtime.Scenes.PersistentScene.RootObjects)
        {
            if (root.Name == ObjectName && root.GetComponent<BindConfirmDialog>() is { IsDestroyed: false } built)
            {
                return built;
            }
        }

        return null;
    }

    /// <summary>Builds the dialog, hidden, on its own canvas that outlives scene changes.</summary>
    public static BindConfirmDialog Create()
    {
        var size = new Vector2(880, 860);
        var dialog = DialogCanvas.Create<BindConfirmDialog>(ObjectName, SortOrder, size, out var card);
        var ribbon = UiWidgets.Ribbon("Title", card, new Vector2(640, 120), new Vector2(0, (size.Y * 0.5f) - 10f), UiLook.Teal, UiLook.TealEdge);
        dialog.TxtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize - 6f, new Vector2(600, 100), Vector2.Zero, UiLook.White);

        var badge = UiWidgets.Picture("imgBadge", card, UiArt.Circle, new Vector2(190, 190), new Vector2(0, 200), UiLook.CreamDark);
        UiWidgets.Picture("imgPeople", badge.SceneObject, UiArt.People, new Vector2(120, 120), Vector2.Zero, UiLook.Teal);
        dialog.TxtQuestion = UiWidgets.Label("txtQuestion", card, string.Empty, UiLook.BodySize, new Vector2(760, 150), new Vector2(0, 10), UiLook.Ink);
        dialog.TxtQuestion.Wrap = true;
        var plate = UiWidgets.Card("WebIdPlate", card, new Vector2(700, 100), new Vector2(0, -120), null, UiLook.CreamDark);
        plate.RaycastTarget = false;
        dialog.TxtWebId = UiWidgets.Label("txtWebId", plate.SceneObject, string.Empty, UiLook.BodySize + 4f, new Vector2(660, 90), Vector2.Zero, UiLook.Ink);

        dialog.BtnCancel = UiWidgets.Button("btnCancel", card, new Vector2(340, 130), new Vector2(-190, -300), UiLook.Grey, UiLook.GreyEdge);
        dialog.txtCancel = UiWidgets.Label("txtCancel", dialog.BtnCancel.Content, string.Empty, UiLook.BodySize + 4, new Vector2(320, 110), Vector2.Zero, UiLook.White);
        dialog.BtnCancel.Button.onClick.AddListener(() => dialog.Answer(false));
        dialog.BtnBind = UiWidgets.Button("btnBind", card, new Vector2(340, 130), new Vector2(190, -300), UiLook.Green, UiLook.GreenEdge);
        dialog.txtBind = UiWidgets.Label("txtBind", dialog.BtnBind.Content, string.Empty, UiLook.BodySize + 4, new Vector2(320, 110), Vector2.Zero, UiLook.White);
        dialog.BtnBind.Button.onClick.AddListener(() => dialog.Answer(true));

        dialog.SceneObject.SetActive(false);
        return dialog;
    }

    /// <summary>Shows the question for <paramref name="webId"/>; <paramref name="answer"/> hears yes (Bind) or no (Cancel) once.</summary>
    public void Ask(string webId, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        this.answer?.Invoke(false);
        this.answer = answer;
        TxtTitle.Value = I18N.GetStr(TitleText);
        TxtQuestion.Value = I18N.GetStr(QuestionText);
        TxtWebId.Value = "WID: " + webId;
        txtBind.Value = I18N.GetStr(BindText);
        txtCancel.Value = I18N.GetStr(CancelText);
        SceneObject.SetActive(true);
    }

    /// <summary>The player's answer: the dialog hides, then the question hears it.</summary>
    public void Answer(bool yes)
    {
        if (answer is not { } reply)
        {
            return;
        }

        answer = null;
        SceneObject.SetActive(false);
        reply(yes);
    }
}
