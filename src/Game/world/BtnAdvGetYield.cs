using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.World;

/// <summary>
/// The sunshine star: armed with a prize, the sun falls from the top of the screen to below its bottom over 30 s,
/// swaying between its two limits; a tap opens the sunshine prize panel with that prize. It stops while the game is
/// paused and hides when it has fallen through or been tapped.
/// </summary>
public sealed class BtnAdvGetYield : Component
{
    public const float FallSeconds = 30f;
    public const float SwaySpeed = 200f;

    /// <summary>How far below the screen's bottom the fall ends.</summary>
    public const float FallBelow = 200f;

    /// <summary>The sun itself, a child that sways.</summary>
    public Button btn = null!;
    public bool first = true;
    public RectTransform leftPoint = null!;
    public RectTransform rightPoint = null!;

    /// <summary>The running fall.</summary>
    public Tween? t;

    /// <summary>Sway direction: 0 to the right, 1 to the left.</summary>
    public int num;

    private readonly Action<bool> pauseAni;
    private UIManager? joined;

    public BtnAdvGetYield() => pauseAni = PauseAni;

    /// <summary>The prize of the latest arming.</summary>
    public object? Prize { get; private set; }

    /// <summary>True from an arming until the sun has fallen through or been tapped.</summary>
    public bool IsArmed => t is { IsDone: false };

    /// <summary>Shows the sun with <paramref name="obj"/> as its prize and starts its fall.</summary>
    public void Init(object? obj)
    {
        UnInit();
        SceneObject.SetActive(true);
        btn.SceneObject.SetActive(true);
        var rt = GetComponent<RectTransform>()!;
        float height = (SceneObject.Parent?.GetComponent<RectTransform>()?.Rect.Height ?? 1920f) + FallBelow;
        t = rt.TweenAnchorPosY(rt.AnchoredPosition.Y - height, FallSeconds).SetEase(Ease.Linear).SetPauseWithGame().OnComplete(UnInit);
        Prize = obj;
        if (first)
        {
            btn.onClick.AddListener(OnTap);
        }

        if (UIManager.instance is { } ui)
        {
            ui.PauseAni += pauseAni;
            joined = ui;
        }

        if (GameManager.IsGamePaused)
        {
            t.Pause();
        }

        first = false;
    }

    /// <summary>Stops the fall, hides the sun and puts it back at the top.</summary>
    public void UnInit()
    {
        num = 0;
        if (t is { IsDone: false } fall)
        {
            fall.Kill();
        }

        t = null;
        btn.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        btn.RectTransform.AnchoredPosition = Vector2.Zero;
        if (joined != null)
        {
            joined.PauseAni -= pauseAni;
            joined = null;
        }
    }

    /// <summary>Pauses (true) or resumes the fall.</summary>
    public void PauseAni(bool pause)
    {
        if (t is not { IsDone: false } fall)
        {
            return;
        }

        if (pause)
        {
            fall.Pause();
        }
        else
        {
            fall.Play();
        }
    }

    /// <summary>The sway, unless the game is paused: toward the right limit, then back to the left one, 200 units a second.</summary>
    protected override void Tick(float dt)
    {
        if (GameManager.IsGamePaused)
        {
            return;
        }

        var at = btn.RectTransform.AnchoredPosition;
        float right = rightPoint.AnchoredPosition.X;
        float left = leftPoint.AnchoredPosition.X;
        if (num == 0 && at.X < right)
        {
            at.X += SwaySpeed * dt;
        }
        else if (num == 1 && at.X > left)
        {
            at.X -= SwaySpeed * dt;
        }

        btn.RectTransform.AnchoredPosition = at;
        if (at.X >= right)
        {
            num = 1;
        }
        else if (at.X <= left)
        {
            num = 0;
        }
    }

    private void OnTap()
    {
        if (UIManager.instance is { } ui)
        {
            ui.OpenPanel(Panel.SunPrizePanel, ui.GetPanel(Panel.SunPrizePanel)?.WasInitialised != true, Prize, false);
        }

        UnInit();
    }
}
