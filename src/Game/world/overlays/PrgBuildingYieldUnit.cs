/*
 * Builds and runs the UI bar that tracks a producing house and shows its payout text. Create makes
 * the object, then Init ties it to a transform and a config and registers its pause callback.
 * SetFill drives the bar from outside, while the text runs on its own: SetTxtNum stores the
 * string, ShowTxt starts the rise and Tick carries it to the end. UnInit undoes the registration
 * and destroys the object, so a bar is not reused after it.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.World.Overlays;

/// <summary>
/// The production bar over a producing house: a green bar with a dark outline that fills over the cycle, and the
/// cycle's yield ("$1.2K") rising 120 pixels and fading out over 0.8 s when a cycle pays. While the game is paused
/// or the bar is off screen the fill keeps its last value.
/// </summary>
public sealed class PrgBuildingYieldUnit : LogicUnit, IYieldBar
{
    public static readonly Vector2 Size = new(190f, 30f);
    /// <summary>
    /// Pixels per second; over TotalTime this gives 150 × 0.8 = 120 pixels.
    /// </summary>
    public const float RiseSpeed = 150f;

    /// <summary>How long the yield text shows over the bar, in seconds.</summary>
    public const float TotalTime = 0.8f;

    public Image? imgFill;
    public Text? txt;
    public string txtNum = string.Empty;
    public BuildingConfig? cfg;
    public bool isPauseAniForOutOfScreen;
    public Building? house;
    public float times;
    public bool isShowTxt;

    private readonly Action<bool> setPause;

    public PrgBuildingYieldUnit() => setPause = SetAniPauseForOutOfScreen;

    /// <summary>A bar under <paramref name="group"/>.</summary>
    public static PrgBuildingYieldUnit Create(SceneObject group)
    {
        var root = Ui.CreateRect("PrgBuildingYieldUnit", group, Size + new Vector2(0f, 60f));
        var unit = root.SceneObject.AddComponent<PrgBuildingYieldUnit>();
        // Made before the back and the fill so that it is drawn behind them; 10 pixels larger each
        // way, it shows as a 5 pixel border.
        var edge = Ui.CreateImage("Edge", root.SceneObject, Size + new Vector2(10f, 10f), Vector2.Zero, OverlayArt.Ink, OverlayArt.Round);
        edge.Type = ImageType.Sliced;
        edge.PixelsPerUnitMultiplier = 3f;
        var back = Ui.CreateImage("Back", root.SceneObject, Size, Vector2.Zero, OverlayArt.BarBack);
        unit.imgFill = Ui.CreateImage("Fill", root.SceneObject, Size, Vector2.Zero, OverlayArt.Yield);
        unit.imgFill.Type = ImageType.Filled;
        unit.imgFill.FillMethod = FillMethod.Horizontal;
        unit.imgFill.FillAmount = 0f;
        // The text moves inside this holder, so an anchored position of zero means its start, 44
        // pixels above the bar's centre.
        var holder = Ui.CreateRect("TxtHolder", root.SceneObject, new Vector2(260f, 50f), new Vector2(0f, 44f));
        unit.txt = Ui.CreateText("Txt", holder.SceneObject, string.Empty, 40f, new Vector2(260f, 50f));
        unit.txt.Color = OverlayArt.Gold with { A = 0f };
        unit.txt.Outline = OverlayArt.Ink;
        foreach (var g in new Graphic[] { edge, back, unit.imgFill })
        {
            g.RaycastTarget = false;
        }

        return unit;
    }

    public void Init(Transform trans, BuildingConfig cfg)
    {
        follow = trans;
        // Set directly, because SetFill would drop the reset while the game is paused.
        if (imgFill != null)
        {
            imgFill.FillAmount = 0f;
        }

        SetTxtColour(0f);
        // Must be set before KeepPos below, whose warning names the config's type.
        this.cfg = cfg;
        isPauseAniForOutOfScreen = false;
        UnitGroupManager.Instance?.pauseDic.TryAdd(Transform, setPause);
        InitLogicUnit();
        KeepPos();
    }

    /// <summary>
    /// A value that arrives while paused or off screen is dropped, not stored; the bar catches up
    /// on the next call after that.
    /// </summary>
    public void SetFill(float num)
    {
        if (GameManager.IsGamePaused || isPauseAniForOutOfScreen || imgFill == null)
        {
            return;
        }

        imgFill.FillAmount = num;
    }

    public void SetTxtNum(string num) => txtNum = Constant.GetYieldStr(num);

    /// <summary>
    /// Copies txtNum now, so a later SetTxtNum shows only at the next call. Calling it during a
    /// rise starts the rise again from the bottom.
    /// </summary>
    public void ShowTxt(Building house)
    {
        if (txt != null)
        {
            txt.Value = txtNum;
            txt.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        SetTxtColour(1f);
        this.house = house;
        times = 0f;
        isShowTxt = true;
    }

    public void UnInitTxt()
    {
        if (txt != null)
        {
            txt.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        SetTxtColour(0f);
    }

    /// <summary>
    /// Reached through pauseDic. It holds back only the fill; Tick does not check it, so a rising
    /// text runs on.
    /// </summary>
    public void SetAniPauseForOutOfScreen(bool stop) => isPauseAniForOutOfScreen = stop;

    public void UnInit()
    {
        if (imgFill != null)
        {
            imgFill.FillAmount = 0f;
        }

        var group = UnitGroupManager.Instance;
        group?.pauseDic.Remove(Transform);
        // Needs cfg for the key, so it comes before cfg is cleared.
        if (cfg != null)
        {
            group?.DelPrgBuildingYieldUnitDic(cfg.type);
        }

        // A bar removed in mid-rise gets no further Tick to clear the house's flag, so it is
        // cleared here.
        if (isShowTxt && house != null)
        {
            house.show = false;
        }

        isShowTxt = false;
        UnInitLogicUnit();
        follow = null;
        cfg = null;
        SceneObject.Destroy(SceneObject);
    }

    public override void KeepPos()
    {
        try
        {
            base.KeepPos();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Warn("追随的物体是：" + cfg?.type + " (" + e.Message + ")");
        }
    }

    protected override void Tick(float dt)
    {
        if (!isShowTxt || GameManager.IsGamePaused || txt == null)
        {
            return;
        }

        times += dt;
        var p = txt.RectTransform.AnchoredPosition;
        txt.RectTransform.AnchoredPosition = new Vector2(p.X, p.Y + (RiseSpeed * dt));
        // Alpha falls by 1 per second: 0.6 at 0.4 s, and about 0.2 at the end, where UnInitTxt
        // takes it to 0.
        SetTxtColour(1f - times);
        if (times >= TotalTime)
        {
            if (house != null)
            {
                house.show = false;
            }

            isShowTxt = false;
            times = 0f;
            UnInitTxt();
        }
    }

    private void SetTxtColour(float alpha)
    {
        if (txt != null)
        {
            txt.Color = OverlayArt.Gold with { A = Math.Clamp(alpha, 0f, 1f) };
        }
    }
}
