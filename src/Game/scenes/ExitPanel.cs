using System.Numerics;
using Fernhollow.Backend.Wire;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Bridge;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.Framework.Util;

namespace Fernhollow.Scenes;

/// <summary>
/// The blocking dialog of the start and transition scenes: a text and one button that quits the game, or, for a
/// forced update, opens the store page and stays. Handlers are added, never replaced.
/// </summary>
public sealed class ExitPanel : Component
{
    public const string ObjectName = "ExitPanel";

    /// <summary>The forced-update texts by device language (0 simplified, 1 traditional, anything else English).</summary>
    public static readonly string[] UpdateTexts = ["我们发布了新版本，请更新", "我們發佈了新版本，請更新", "We have released a new version, please update"];

    public StartButton? btnExit;
    public Text? txtContent;
    public Text? txtButton;

    /// <summary>The device language for the update texts (0, 1 or 2).</summary>
    public Func<int> DeviceLanguage { get; set; } = static () => 2;

    /// <summary>Builds the dialog (hidden) under <paramref name="canvas"/>: a dark mask, a cream card, the text and the button.</summary>
    public static ExitPanel Build(SceneObject canvas)
    {
        var root = Ui.CreateStretched(ObjectName, canvas).SceneObject;
        var mask = root.AddComponent<Image>();
        mask.Color = new Rgba(0f, 0f, 0f, 0.55f);
        var card = Ui.CreateImage("Card", root, new Vector2(860f, 620f), Vector2.Zero, Rgba.FromBytes(255, 246, 229));
        var panel = root.AddComponent<ExitPanel>();
        panel.txtContent = Ui.CreateText("txtContent", card.SceneObject, string.Empty, 44f, new Vector2(760f, 330f), new Vector2(0f, 80f));
        panel.txtContent.Color = Rgba.FromBytes(70, 52, 40);
        panel.txtContent.Wrap = true;
        panel.btnExit = Ui.CreateControl<StartButton>("btnExit", card.SceneObject, new Vector2(420f, 130f), new Vector2(0f, -190f), Rgba.FromBytes(255, 159, 28));
        panel.txtButton = Ui.CreateText("Label", panel.btnExit.SceneObject, "Quit", 48f, new Vector2(400f, 120f));
        panel.txtButton.Color = Rgba.White;
        root.Active = false;
        return panel;
    }

    /// <summary>Shows <paramref name="str"/>; the button quits.</summary>
    public void ShowTip(string str)
    {
        btnExit?.AddClick(Device.Quit);
        SetButton("Quit");
        SetText(str);
    }

    /// <summary>The forced update: the button opens <paramref name="url"/> (the dialog stays), or quits when there is none.</summary>
    public void ShowUpdateTip(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            btnExit?.AddClick(Device.Quit);
            SetButton("Quit");
        }
        else
        {
            btnExit?.AddClick(() => Device.OpenUrl(url));
            SetButton("Update");
        }

        int lang = DeviceLanguage();
        SetText(UpdateTexts[lang is 0 or 1 ? lang : 2]);
    }

    /// <summary>A dialog whose button hides it and runs <paramref name="retry"/> once (the restore's "try again").</summary>
    public void ShowRetry(string str, Action retry)
    {
        bool done = false;
        btnExit?.AddClick(() =>
        {
            if (done)
            {
                return;
            }

            done = true;
            SceneObject.Active = false;
            retry();
        });
        SetButton("Try again");
        SetText(str);
    }

    public string Text => txtContent?.Value ?? string.Empty;

    private void SetButton(string label)
    {
        if (txtButton != null)
        {
            txtButton.Value = label;
        }
    }

    private void SetText(string str)
    {
        SceneObject.Active = true;
        if (txtContent != null)
        {
            txtContent.Value = str;
        }

        Log.Info("Exit dialog: " + str);
    }
}
