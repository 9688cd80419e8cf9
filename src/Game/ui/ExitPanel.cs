using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// The game's one blocking dialog for a condition it cannot play on, in the start, map and transition scenes: a text
/// and one button whose label says what it does: "Quit" quits, "Update" opens the store page (the dialog stays),
/// "Try again" hides the dialog and tries once more. Each showing sets the button's one action. Nothing else on
/// screen takes taps while it shows. It is a component on its wrapper, outside the panel table (the start and
/// transition scenes have no screen manager), with the panels' contract: built once, hidden; the button's action is
/// heard through <see cref="PanelListeners"/> while it shows, and <see cref="Close"/> drops it.
/// </summary>
public sealed class ExitPanel : Component
{
    public const string ObjectName = "ExitPanel";

    public const string QuitLabel = "Quit";
    public const string UpdateLabel = "Update";
    public const string RetryLabel = "Try again";

    /// <summary>The forced-update texts by device language (0 simplified, 1 traditional, anything else English).</summary>
    public static readonly string[] UpdateTexts = ["我们发布了新版本，请更新", "我們發佈了新版本，請更新", "We have released a new version, please update"];

    /// <summary>The update button's label by device language.</summary>
    public static readonly string[] UpdateLabels = ["更新", "更新", UpdateLabel];

    public Text txtContent = null!;
    public Text txtButton = null!;
    public Button btnExit = null!;
    public ButtonLook btnLook = null!;

    private readonly PanelListeners listeners = new();

    /// <summary>The device language for the update texts (0, 1 or 2).</summary>
    public Func<int> DeviceLanguage { get; set; } = NetManager.GetSysLanguage;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The text shown.</summary>
    public string Text => txtContent?.Value ?? string.Empty;

    /// <summary>The button's label.</summary>
    public string ButtonText => txtButton?.Value ?? string.Empty;

    /// <summary>Builds the dialog, hidden, as the top-most child of <paramref name="canvas"/>: a dark mask, a cream card, the text and the button.</summary>
    public static ExitPanel Build(SceneObject canvas)
    {
        var (wrapper, card) = UiWidgets.PopUp(ObjectName, canvas, new Vector2(860, 560));
        wrapper.GetComponent<Engine.UI.Image>()!.Color = UiLook.Mask;
        var panel = wrapper.AddComponent<ExitPanel>();
        var body = UiWidgets.Card("Card", card, new Vector2(860, 560), Vector2.Zero);
        panel.txtContent = UiWidgets.Label("txtContent", body.SceneObject, string.Empty, UiLook.BodySize, new Vector2(740, 260), new Vector2(0, 70), UiLook.Ink);
        panel.txtContent.Wrap = true;
        var button = UiWidgets.Button("btnExit", body.SceneObject, new Vector2(380, 130), new Vector2(0, -180), UiLook.Red, UiLook.RedEdge);
        panel.txtButton = UiWidgets.Label("txtButton", button.Content, QuitLabel, UiLook.BodySize + 4, new Vector2(360, 110), Vector2.Zero, UiLook.White);
        panel.btnExit = button.Button;
        panel.btnLook = button;
        return panel;
    }

    /// <summary>Shows <paramref name="str"/>; the button quits.</summary>
    public void ShowTip(string str)
    {
        Show(str ?? string.Empty, QuitLabel, Quit, warning: true);
    }

    /// <summary>The forced update in the device's language: the button opens <paramref name="url"/> and the dialog stays; with no link it quits.</summary>
    public void ShowUpdateTip(string url)
    {
        int lang = DeviceLanguage();
        lang = lang is 0 or 1 ? lang : 2;
        if (string.IsNullOrWhiteSpace(url))
        {
            Show(UpdateTexts[lang], QuitLabel, Quit, warning: true);
        }
        else
        {
            Show(UpdateTexts[lang], UpdateLabels[lang], () => OpenStore(url), warning: false);
        }
    }

    /// <summary>A dialog whose button hides it and runs <paramref name="retry"/> once (the restore's "try again").</summary>
    public void ShowRetry(string str, Action retry)
    {
        ArgumentNullException.ThrowIfNull(retry);
        Show(str ?? string.Empty, RetryLabel, () =>
        {
            // Closing drops this handler first, so a second press finds nothing to run.
            Close();
            retry();
        }, warning: false);
    }

    /// <summary>Hides the dialog and drops its button's action.</summary>
    public void Close()
    {
        listeners.Drop();
        SceneObject.SetActive(false);
    }

    private void Show(string text, string label, Action onButton, bool warning)
    {
        listeners.Drop();
        listeners.Listen(btnExit, onButton);
        txtContent.Value = text;
        txtButton.Value = label;
        btnLook.SetColors(warning ? UiLook.Red : UiLook.Orange, warning ? UiLook.RedEdge : UiLook.OrangeEdge);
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

        Log.Info("Exit dialog: " + text);
    }

    private void Quit() => Runtime.Quit();

    private static void OpenStore(string url)
    {
        if (!Device.OpenUrl(url))
        {
            Log.Warn("The store page could not be opened; the update dialog stays.");
        }
    }
}
