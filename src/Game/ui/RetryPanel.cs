using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;

namespace Fernhollow.UI;

/// <summary>
/// The retry dialog: a title, a line of text and one button that closes the dialog and runs the action the
/// opener left with <see cref="UIManager.OpenRetryPanel"/>, once. It has no close button: the flow that failed
/// waits for the retry, so Escape leaves it open.
/// </summary>
public sealed class RetryPanel : UIRoot
{
    public Text txtTitle = null!;
    public Text txtContent = null!;
    public Text btnRetryTxt = null!;
    public Button btnRetry = null!;
    public bool isFirstTimeToOpen = true;

    public override bool ClosesOnBack => false;

    public override void Init(object? obj)
    {
        base.Init(obj);
        Inter(obj);
        isFirstTimeToOpen = false;
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        btnRetry.onClick.AddListener(BtnEvent);
        GetLanguageTxt();
        GameManager.AddEvtListener(EvtID.ChangeLanguage, OnChangeLanguage);
        SetPanelUIAni(true, 1f, null, null);
    }

    public override void Exit()
    {
        base.Exit();
        GameManager.RmvTargetListener(this);
        btnRetry.onClick.RemoveListener(BtnEvent);
    }

    public void BtnEvent() => UIManager.instance?.CallRetryFunction();

    /// <summary>Builds the dialog, hidden, under the static canvas.</summary>
    public static RetryPanel Build(SceneObject canvas)
    {
        var (wrapper, card) = UiWidgets.PopUp("RetryPanel", canvas, new Vector2(820, 560));
        var panel = card.AddComponent<RetryPanel>();
        var body = UiWidgets.Card("Card", card, new Vector2(820, 560), Vector2.Zero);
        var ribbon = UiWidgets.Ribbon("Ribbon", body.SceneObject, new Vector2(520, 110), new Vector2(0, 280), UiLook.Orange, UiLook.OrangeEdge);
        panel.txtTitle = UiWidgets.Label("txtTitle", ribbon.SceneObject, string.Empty, UiLook.TitleSize, new Vector2(500, 90), Vector2.Zero, UiLook.White);
        panel.txtContent = UiWidgets.Label("txtContent", body.SceneObject, string.Empty, UiLook.BodySize, new Vector2(700, 220), new Vector2(0, 40), UiLook.Ink);
        panel.txtContent.Wrap = true;
        var retry = UiWidgets.Button("btnRetry", body.SceneObject, new Vector2(420, 140), new Vector2(0, -170), UiLook.Green, UiLook.GreenEdge);
        panel.btnRetry = retry.Button;
        panel.btnRetryTxt = UiWidgets.Label("btnRetryTxt", retry.Content, string.Empty, UiLook.BodySize + 4, new Vector2(400, 110), Vector2.Zero, UiLook.White);
        return panel;
    }

    private void GetLanguageTxt()
    {
        txtContent.Value = I18N.GetStr(7001);
        txtTitle.Value = I18N.GetStr(7000);
        btnRetryTxt.Value = I18N.GetStr(7000);
    }

    private void OnChangeLanguage(object? p1, object? p2, object? p3) => GetLanguageTxt();
}
