using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Ads;

/// <summary>
/// An ad offer in the boost stack: a button with its text that lives a fixed time, counted in 100 ms ticks (its bar,
/// where it has one, empties evenly). A tap hands the ad and its reward to the stack and the offer leaves at once,
/// whatever the ad's outcome; when its time is up it leaves with its bar shown full.
/// </summary>
public abstract class BoostOfferTip : BuffAdvCore
{
    /// <summary>The text's size in Chinese.</summary>
    public const float ChineseFontSize = 44f;

    public Button? btn;
    public Text? txt;

    /// <summary>Life left in tenths of a second.</summary>
    public float time;

    /// <summary>The running life timer's id; 0 when none.</summary>
    public int tid;

    private int lifeTicks;
    private bool ended;

    /// <summary>The offer's text id.</summary>
    protected abstract int TextId { get; }

    /// <summary>The text's size in English (its texts are longer than the Chinese ones).</summary>
    protected abstract float EnglishFontSize { get; }

    /// <summary>Hands the tap over to the stack, which shows the ad and grants the boost.</summary>
    protected abstract void HandOver(MsgPopUpPanel stack);

    private static TimeSys? Timers => DataManager.Instance?.timeSys;

    public override void Init(int sec, PopTipsType type)
    {
        this.type = type;
        ended = false;
        tip?.UnInit();
        if (imgFill != null)
        {
            imgFill.FillAmount = 1f;
        }

        lifeTicks = Math.Max(1, sec * 10);
        time = lifeTicks;
        if (Timers is { } timers)
        {
            tid = timers.AddTimeTask(_ => LifeTick(), null, 100, TimeUnit.Millisecond, lifeTicks);
        }

        SetText(DataManager.Instance?.curLanguage ?? Language.English);
        GameManager.AddEvtListener(EvtID.ChangeLanguage, OnLanguage, this);
        btn?.onClick.AddListener(OnTap);
    }

    public override void UnInit(object? onClick)
    {
        if (onClick is bool tapped && stack != null)
        {
            stack.RecycleTips(this, type, tapped);
        }

        ended = true;
        GameManager.RmvTargetListener(this);
        btn?.onClick.RemoveListener(OnTap);
        if (imgFill != null)
        {
            imgFill.FillAmount = 1f;
        }

        time = 0;
        if (onClick == null)
        {
            DeleteLifeTimer();
        }
    }

    private void LifeTick()
    {
        if (ended)
        {
            return;
        }

        time -= 1;
        if (imgFill != null)
        {
            imgFill.FillAmount = time / lifeTicks;
        }

        if (time <= 0)
        {
            if (imgFill != null)
            {
                imgFill.FillAmount = 0f;
            }

            tid = 0;
            UnInit(false);
        }
    }

    private void OnTap()
    {
        if (ended)
        {
            return;
        }

        if (stack != null)
        {
            HandOver(stack);
        }

        DeleteLifeTimer();
        UnInit(true);
    }

    private void DeleteLifeTimer()
    {
        if (tid != 0)
        {
            Timers?.DeleteTimeTask(tid);
            tid = 0;
        }
    }

    private void OnLanguage(object? p1, object? p2, object? p3) => SetText(p1 is Language l ? l : DataManager.Instance?.curLanguage ?? Language.English);

    private void SetText(Language language)
    {
        if (txt == null)
        {
            return;
        }

        txt.Value = I18N.GetStr(TextId);
        switch (language)
        {
            case Language.Simplified:
            case Language.Traditional:
                txt.FontSize = ChineseFontSize;
                break;
            case Language.English:
                txt.FontSize = EnglishFontSize;
                break;
        }
    }
}
