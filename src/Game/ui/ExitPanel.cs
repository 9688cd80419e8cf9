using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// The blocking notice of a fatal start-up condition: a text and one button that quits (or, for a forced update,
/// opens the store page, and quits when there is no link). Nothing else on screen takes taps while it shows.
/// </summary>
public sealed class ExitPanel : Component
{
    public Text txtContent = null!;
    public Text txtButton = null!;
    public Button btnOK = null!;

    private string? storeUrl;

    public bool IsShown => SceneObject.ActiveSelf;

    public void ShowTip(string str)
    {
        storeUrl = null;
        txtContent.Value = str ?? string.Empty;
        txtButton.Value = "Quit";
        Show();
    }

    /// <summary>The forced-update notice, in the device's language; the button opens <paramref name="url"/>.</summary>
    public void ShowUpdateTip(string url)
    {
        storeUrl = string.IsNullOrWhiteSpace(url) ? null : url;
        var locale = Device.SystemLocale;
        bool chinese = locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase);
        bool traditional = chinese && (locale.Contains("TW", StringComparison.OrdinalIgnoreCase) || locale.Contains("HK", StringComparison.OrdinalIgnoreCase) || locale.Contains("Hant", StringComparison.OrdinalIgnoreCase));
        txtContent.Value = traditional ? "發現新版本，請更新後繼續遊戲。" : chinese ? "发现新版本，请更新后继续游戏。" : "A new version is available. Please update to keep playing.";
        txtButton.Value = traditional ? "更新" : chinese ? "更新" : "Update";
        Show();
    }

    /// <summary>Builds the notice, hidden, as the top-most child of <paramref name="canvas"/>.</summary>
    public static ExitPanel Build(SceneObject canvas)
    {
        var (wrapper, card) = UiWidgets.PopUp("ExitPanel", canvas, new Vector2(860, 560));
        wrapper.GetComponent<Engine.UI.Image>()!.Color = UiLook.Mask;
        var panel = wrapper.AddComponent<ExitPanel>();
        var body = UiWidgets.Card("Card", card, new Vector2(860, 560), Vector2.Zero);
        panel.txtContent = UiWidgets.Label("txtContent", body.SceneObject, string.Empty, UiLook.BodySize, new Vector2(740, 260), new Vector2(0, 70), UiLook.Ink);
        panel.txtContent.Wrap = true;
        var ok = UiWidgets.Button("btnOK", body.SceneObject, new Vector2(380, 130), new Vector2(0, -180), UiLook.Red, UiLook.RedEdge);
        panel.txtButton = UiWidgets.Label("txtButton", ok.Content, "Quit", UiLook.BodySize + 4, new Vector2(360, 110), Vector2.Zero, UiLook.White);
        panel.btnOK = ok.Button;
        panel.btnOK.onClick.AddListener(panel.OnButton);
        return panel;
    }

    private void Show()
    {
        SceneObject.SetAsLastSibling();
        SceneObject.SetActive(true);
        if (SceneObject.ChildCount > 0)
        {
            SceneObject.GetChild(0).Transform.LocalScale = Vector3.One;
        }

        if (GetComponent<Engine.UI.Image>() is { } mask)
        {
            mask.Color = UiLook.Mask;
        }
    }

    private void OnButton()
    {
        if (storeUrl != null && Device.OpenUrl(storeUrl))
        {
            return;
        }

        Runtime.Quit();
    }
}
