/*
 * Builds a hidden overlay once, then reuses it: Build wires the label and spinner, Init fills and
 * animates them for a showing, and Exit stops the spinner and hides the panel.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Texts;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>The resume overlay: a dark screen with "Loading" in the current language that grows in over 0.3 s.</summary>
public sealed class LoadingPanel : UIRoot
{
    public Text txtLoading = null!;
    public NetLoading spinner = null!;

    public override bool ClosesOnBack => false;

    public override void Init(object? obj)
    {
        base.Init(obj);
        // Chosen again at each Init, so a language changed since the last showing is picked up;
        // with no DataManager it falls to English.
        txtLoading.Value = (DataManager.Instance?.curLanguage ?? Language.English) switch
        {
            Language.Simplified => "加载中",
            Language.Traditional => "加載中",
            _ => "Loading",
        };

        // The label's parent is the card, so only the card grows while the dark backdrop covers
        // the screen from the start.
        var card = txtLoading.SceneObject.Parent!.Transform;
        // Resets the scale an earlier showing left at one; without it the tween would have nothing
        // to grow.
        card.LocalScale = new Vector3(UiLook.PopFrom);
        card.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        spinner.Init();
    }

    public override void Exit()
    {
        base.Exit();
        spinner.UnInit();
        HideNow();
    }

    public static LoadingPanel Build(SceneObject canvas)
    {
        var root = Ui.CreateStretched("LoadingPanel", canvas).SceneObject;
        root.AddComponent<Engine.UI.Image>().Color = UiLook.Mask with { A = 0.75f };
        var panel = root.AddComponent<LoadingPanel>();
        var body = UiWidgets.Card("Card", root, new Vector2(520, 220), Vector2.Zero);
        panel.txtLoading = UiWidgets.Label("txtLoading", body.SceneObject, "Loading", UiLook.TitleSize, new Vector2(360, 100), new Vector2(50, 0), UiLook.Ink);
        panel.spinner = UiWidgets.Picture("Spinner", body.SceneObject, UiArt.Spinner, new Vector2(90, 90), new Vector2(-170, 0), UiLook.Orange).SceneObject.AddComponent<NetLoading>();
        // Stays off until Init turns it on upright.
        panel.spinner.SceneObject.SetActive(false);
        root.SetActive(false);
        return panel;
    }
}
