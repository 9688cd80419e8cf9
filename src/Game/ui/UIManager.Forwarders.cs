using System.Collections;
using Fernhollow.Engine;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>The delayed openers and hand-overs that the draw, prize, account and build-reward flows call.</summary>
public sealed partial class UIManager
{
    /// <summary>The lucky wheel's button cooldown is pending (the wheel reads and clears it).</summary>
    public bool GetBtnCD;

    /// <summary>A delayed lucky-wheel open is pending.</summary>
    public bool isGo;

    /// <summary>The pending web-binding step to run after the account page closes.</summary>
    public Action? afterClosePanelForBoundAdf;

    /// <summary>The wheel's prize list handed to the wheel when it opens (the wheel's issue installs it).</summary>
    public Func<object?>? luckyDrawItems;

    /// <summary>Moves to the signed-in account's server data (the hub installs it).</summary>
    public Action? checkSameAccount;

    /// <summary>Takes the next finished house's reward flow (the build manager installs it).</summary>
    public Action? buildOverSolution;

    /// <summary>
    /// Makes the worker upgrade panel invisible (still open), shows the one-button tip with the text; its OK makes the
    /// panel visible again and hides the tip.
    /// </summary>
    public void OpenPanelToTipLackOfDiamonds(string text)
    {
        if (netTipPanel == null)
        {
            return;
        }

        var workers = GetPanel(Panel.WorkerUpdatePanel)?.ShownObject.GetComponent<Engine.UI.CanvasGroup>();
        if (workers != null)
        {
            workers.Alpha = 0f;
        }

        SetActive(netTipPanel.SceneObject, true);
        netTipPanel.SetTip(text, () =>
        {
            if (workers != null)
            {
                workers.Alpha = 1f;
            }

            CloseNetTipPanel();
        });
    }

    /// <summary>One frame later, shows the prize pop-up (which has filled itself).</summary>
    public void DelayOpenGetPrizePanel() => After(0f, () => OpenPanel(Panel.GetPrizePanel, false, null, false));

    public void ClosePanelForGetPrize() => ClosePanel(Panel.LuckyDrawPanel, 1);

    public void SetLuckyDrawBtnCD() => GetBtnCD = true;

    /// <summary>From the prize pop-up back to the wheel, half a second later; a second request meanwhile is ignored.</summary>
    public void GoLuckyDrawFromPrizePanel()
    {
        if (isGo)
        {
            return;
        }

        isGo = true;
        Run(OpenLuckyDrawPanel(0.5f));
    }

    public void GoLuckyDrawFromAdvance()
    {
        ClosePanel(Panel.AdvancedFunctionPanel, 1);
        Run(OpenLuckyDrawPanel(0.5f));
    }

    public void GoLoginFromAdvance()
    {
        ClosePanel(Panel.AdvancedFunctionPanel, 1);
        After(0.5f, () => OpenPanel(Panel.AccountPanel, FirstOpen(Panel.AccountPanel), null, false));
    }

    /// <summary>Waits, then opens the wheel with its prize list.</summary>
    public IEnumerator OpenLuckyDrawPanel(float seconds)
    {
        yield return Wait.Seconds(seconds);
        OpenPanel(Panel.LuckyDrawPanel, FirstOpen(Panel.LuckyDrawPanel), luckyDrawItems?.Invoke(), false);
        isGo = false;
    }

    public void SetAccountPanelExitCB(Action cb) => afterClosePanelForBoundAdf = cb;

    public void ClearAccountPanelExitCB() => afterClosePanelForBoundAdf = null;

    /// <summary>After the account page: the pending binding step a second later, else the move to the account's data.</summary>
    public void GoToMoveData()
    {
        if (afterClosePanelForBoundAdf is { } bind)
        {
            afterClosePanelForBoundAdf = null;
            After(1f, bind);
            return;
        }

        Log.Info("立即开始迁移数据");
        checkSameAccount?.Invoke();
    }

    /// <summary>A second after the build-reward panel closes, the next finished house's reward flow starts.</summary>
    public void ToShowNextBuilding() => Run(NextBuilding());

    public IEnumerator NextBuilding()
    {
        yield return Wait.Seconds(1f);
        buildOverSolution?.Invoke();
    }

    private bool FirstOpen(Panel id) => GetPanel(id) is not { WasInitialised: true };
}
