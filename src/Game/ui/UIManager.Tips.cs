using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>The tips and dialogs every part of the game reaches through the screen manager.</summary>
public sealed partial class UIManager
{
    /// <summary>Closes every pop-up and shows the one-button message; its OK hides it again.</summary>
    public void OpenNetTipPanel(string text)
    {
        if (netTipPanel == null)
        {
            Log.Warn("No network tip in this scene: " + text);
            return;
        }

        ClosePanel(Panel.All, 1);
        netTipPanel.Show();
        netTipPanel.SetTip(text, CloseNetTipPanel);
    }

    /// <summary>
    /// The one-button tip that the account lacks diamonds: the worker upgrade panel turns invisible (still open) while
    /// it shows; its OK makes the panel visible again and hides the tip.
    /// </summary>
    public void OpenPanelToTipLackOfDiamonds(string text)
    {
        if (netTipPanel == null)
        {
            Log.Warn("No network tip in this scene: " + text);
            return;
        }

        var workers = GetPanel(Panel.WorkerUpdatePanel)?.ShownObject.GetComponent<Engine.UI.CanvasGroup>();
        if (workers != null)
        {
            workers.Alpha = 0f;
        }

        netTipPanel.Show();
        netTipPanel.SetTip(text, () =>
        {
            if (workers != null)
            {
                workers.Alpha = 1f;
            }

            CloseNetTipPanel();
        });
    }

    /// <summary>Hides the one-button message; the actions of its OK not yet run wait for its next showing.</summary>
    public void CloseNetTipPanel() => netTipPanel?.Close();

    /// <summary>After 1.5 s, keeps <paramref name="cb"/> as the retry action and opens the retry dialog.</summary>
    public void OpenRetryPanel(Action cb) => Run(DelayedRetry(cb));

    /// <summary>The retry button: the dialog closes, then the kept action runs once and is forgotten.</summary>
    public void CallRetryFunction()
    {
        ClosePanel(Panel.RetryPanel, 1);
        var task = retryTask;
        retryTask = null;
        task?.Invoke();
    }

    /// <summary>A blocking notice whose button quits; <paramref name="type"/> 1 is the forced update, with the store link as text.</summary>
    public void OpenExitPanel(string text, int type)
    {
        if (exitPanel == null)
        {
            return;
        }

        if (type == 1)
        {
            exitPanel.ShowUpdateTip(text);
        }
        else
        {
            exitPanel.ShowTip(text);
        }
    }

    /// <summary>Shows the resume overlay ("Loading") until <see cref="ClosePanel"/> of <see cref="Panel.LoadingPanel"/>.</summary>
    public void OpenLoadingPanel()
    {
        if (loadingPanel == null)
        {
            return;
        }

        SetActive(loadingPanel.SceneObject, true);
        loadingPanel.IsOpen = true;
        loadingPanel.Init(null);
    }

    /// <summary>A toast of a string-table text (92: no ad, 85: network error); <paramref name="actionType"/> other than 0 stays.</summary>
    public void PopNoAdvTip(int id, int actionType = 0) => Tip?.SetTipAni(id, actionType);

    private System.Collections.IEnumerator NextFrameOpenGetPrize(Action? opened)
    {
        yield return null;
        OpenPanel(Panel.GetPrizePanel, false, null, false);
        opened?.Invoke();
    }

    private void GoFromAdvance(Panel next)
    {
        ClosePanel(Panel.AdvancedFunctionPanel, 1);
        After(0.5f, () => OpenPanel(next, GetPanel(next)?.WasInitialised != true, null, false));
    }

    private System.Collections.IEnumerator ReopenLuckyDraw()
    {
        yield return Wait.Seconds(0.5f);
        isGo = false;
        OpenPanel(Panel.LuckyDrawPanel, GetPanel(Panel.LuckyDrawPanel)?.WasInitialised != true, DataManager.Instance?.itemsLst, false);
    }

    public void PopNoAdvTipInMiddle(int id) => Tip?.SetTipAniInMiddle(id);

    /// <summary>The screen rectangle around what the pop-up card open now draws (its ribbon included), if one is open.</summary>
    public UiRect? OpenCardRect()
    {
        if (CurrentPopUp is not { IsOpen: true } open || !open.SceneObject.ActiveInHierarchy || open.GetComponent<RectTransform>() is not { } rt)
        {
            return null;
        }

        var box = rt.ScreenRect;
        cardImages.Clear();
        open.SceneObject.GetComponentsInChildren(cardImages);
        foreach (var image in cardImages)
        {
            if (image.SceneObject.ActiveInHierarchy && image.SceneObject.Name != "Shadow")
            {
                var r = image.RectTransform.ScreenRect;
                float x0 = MathF.Min(box.X, r.X), y0 = MathF.Min(box.Y, r.Y);
                box = new UiRect(x0, y0, MathF.Max(box.XMax, r.XMax) - x0, MathF.Max(box.YMax, r.YMax) - y0);
            }
        }

        cardImages.Clear();
        return box;
    }

    /// <summary>A database failure: the text of <paramref name="id"/>, ":" and the record's name.</summary>
    public void PopSqlTip(int id, string text) => Tip?.SetSqlTip(id, text);

    public void CloseNoAdvTip() => Tip?.CloseTipAni();

    public void TopPanelTxtIncomeAni() => topPanel?.TxtIncomeAni();

    public void SetActiveUnlockBuildingPanel(bool showOrClose) => SetActive(GetPanel(Panel.UnlockBuildingPanel)?.ShownObject, showOrClose);

    public void SetActiveOfflinePanel(bool showOrClose) => SetActive(GetPanel(Panel.OffLinePanel)?.ShownObject, showOrClose);

    /// <summary>Shows (true) or hides the tutorial mask as a click blocker: while shown it catches every tap.</summary>
    public void SetMask(bool isOpen)
    {
        if (teachMask == null)
        {
            return;
        }

        if (teachMask.GetComponent<Engine.UI.Image>() is { } image)
        {
            image.RaycastTarget = isOpen;
        }

        SetActive(teachMask, isOpen);
    }

    /// <summary>On the next frame, shows the prize popup (it filled itself already), then runs <paramref name="opened"/>.</summary>
    public void DelayOpenGetPrizePanel(Action? opened) => Run(NextFrameOpenGetPrize(opened));

    /// <summary>After a wheel prize: the wheel's next opening starts with its spin button cooling down.</summary>
    public void SetLuckyDrawBtnCD() => GetBtnCD = true;

    /// <summary>After a wheel prize: the wheel opens again half a second later (once, however often it is asked meanwhile).</summary>
    public void GoLuckyDrawFromPrizePanel()
    {
        if (isGo)
        {
            return;
        }

        isGo = true;
        Run(ReopenLuckyDraw());
    }

    public void SetActiveMissionPanel(bool showOrClose) => SetActive(GetPanel(Panel.MissionPanel)?.ShownObject, showOrClose);

    /// <summary>An advanced-function requirement's button: that panel closes, and half a second later the account page opens.</summary>
    public void GoLoginFromAdvance() => GoFromAdvance(Panel.AccountPanel);

    /// <summary>An advanced-function requirement's button: that panel closes, and half a second later the lucky wheel opens.</summary>
    public void GoLuckyDrawFromAdvance() => GoFromAdvance(Panel.LuckyDrawPanel);

    /// <summary>The ad offer of double worker power for <paramref name="min"/> minutes in the boost stack.</summary>
    public void PopWorkerPowerDoubleAdv(float min) => popTips?.Invoke(PopTipsType.WorkerPowerDoubleAdv, min);

    public void PopWorkerSpeedDoubleAdv(float min) => popTips?.Invoke(PopTipsType.WorkerSpeedDoubleAdv, min);

    public void PopYieldDoubleAdv(float min) => popTips?.Invoke(PopTipsType.YieldDoubleAdv, min);

    /// <summary>The discount countdown with a new total of <paramref name="min"/> minutes (shown, or restarted when it runs).</summary>
    public void PopBuildingDiscountTimeTip(int min) => showBuildingDiscountTip?.Invoke(min);
}
