using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;

namespace Fernhollow.World;

/// <summary>
/// The bubble over a house whose manual cycle is ready. It bobs over the house; a tap sends it flying to the money
/// counter, where the house's yield is paid and its next cycle starts. Off screen (after a drag) and during the
/// game's pause the bob stops.
/// </summary>
public sealed class YieldUnit : LogicUnit, IPointerClickHandler
{
    public static readonly Vector2 Size = new(170f, 76f);
    public const float FlyTime = 1f;

    private static readonly Rgba Gold = Rgba.FromBytes(255, 200, 40);
    private static readonly Rgba Outline = Rgba.FromBytes(90, 50, 10);

    private readonly Action<bool> pauseAni;
    private Building? house;
    private bool collecting;

    public YieldUnit() => pauseAni = PauseAni;

    public Text? txtYield;
    public Tween? t;
    public string type = string.Empty;

    public bool IsPaused { get; private set; }

    public bool IsCollecting => collecting;

    public Building? House => house;

    /// <summary>A new bubble under <paramref name="group"/>: a dark outline, a gold body and the amount.</summary>
    public static YieldUnit Create(SceneObject group)
    {
        var root = Ui.CreateRect("YieldUnit", group, Size);
        var unit = root.SceneObject.AddComponent<YieldUnit>();
        var bob = Ui.CreateRect("Bob", root.SceneObject, Size);
        var edge = Ui.CreateImage("Outline", bob.SceneObject, Size + new Vector2(10f, 10f), Vector2.Zero, Outline);
        edge.RaycastTarget = true;
        var body = Ui.CreateImage("Body", bob.SceneObject, Size, Vector2.Zero, Gold);
        body.RaycastTarget = true;
        unit.txtYield = Ui.CreateText("Txt", bob.SceneObject, "$0", 44f, Size, Vector2.Zero);
        unit.txtYield.Color = Rgba.FromBytes(60, 30, 0);
        return unit;
    }

    public void Init(Transform anchor, Building owner)
    {
        follow = anchor;
        house = owner;
        type = owner.type;
        collecting = false;
        InitLogicUnit();
        KeepPos();
        var bob = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).Transform : Transform;
        t = bob.TweenPunchPosition(new Vector3(0f, 10f, 0f), 1.5f, 5, 1f).SetLoops(-1);
        var group = UnitGroupManager.Instance;
        group?.Input.pauseAni.Add(pauseAni);
        group?.pauseDic.TryAdd(Transform, pauseAni);
    }

    public void SetText(string num)
    {
        if (txtYield != null)
        {
            txtYield.Value = "$" + num;
        }
    }

    public void PauseAni(bool pause)
    {
        IsPaused = pause;
        if (t == null)
        {
            return;
        }

        if (pause)
        {
            t.Pause();
        }
        else
        {
            t.Play();
        }
    }

    public void StopTweenAni()
    {
        t?.Kill();
        t = null;
    }

    public void UnInit()
    {
        SetText("0");
        StopTweenAni();
        follow = null;
        var group = UnitGroupManager.Instance;
        group?.Input.pauseAni.Remove(pauseAni);
        group?.pauseDic.Remove(Transform);
        group?.DelYieldUnitDic(type);
        UnInitLogicUnit();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The tap: the bubble flies to the money counter, then the house is paid and starts again.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        e.Use();
        Collect();
    }

    public void Collect()
    {
        if (collecting)
        {
            return;
        }

        collecting = true;
        StopTweenAni();
        UnInitLogicUnit();
        var target = UnitGroupManager.Instance?.incomeGo?.Owner.GetComponent<RectTransform>();
        if (target == null)
        {
            Arrive();
            return;
        }

        Rect.TweenPosition(target.Position, FlyTime).SetEase(Ease.InQuad).OnComplete(Arrive);
    }

    private void Arrive()
    {
        var owner = house;
        UnInit();
        owner?.CollectBubble();
    }
}
