using System.Collections;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.World;

/// <summary>
/// When the sunshine star comes: 300 s after the map scene starts it arms a repeating 300 s timer, so the first
/// star is asked for at 600 s. Each tick, unless the tutorial runs, it takes any star off the screen and asks the
/// server for a prize, which arms the star. A failed request says so once and stops the stars for the scene.
/// </summary>
public sealed class StarCreate : UIRoot
{
    public const float FirstWait = 300f;
    public const int Period = 300;
    public const int NetErrorText = 85;

    public BtnAdvGetYield? star;

    /// <summary>True after a failed request: no more requests in this scene.</summary>
    public bool stopCreate;

    public override void Init(object? obj)
    {
        base.Init(obj);
        star = SceneObject.FindChild("BtnAdvGetYield")?.GetComponent<BtnAdvGetYield>();
        Run(DelaySetTime(FirstWait));
    }

    public IEnumerator DelaySetTime(float sec)
    {
        yield return Wait.Seconds(sec);
        SetTimer();
    }

    /// <summary>The repeating task on the game's timer service, forever (it ends with the scene).</summary>
    public void SetTimer() => DataManager.Instance?.timeSys?.AddTimeTask(_ => OnTick(), null, Period, TimeUnit.Second, 0);

    /// <summary>Takes the star still on screen away, then asks for a new one.</summary>
    public void StarAction()
    {
        star?.UnInit();
        SendMsgToGetSunPrizeInfo();
    }

    public void SendMsgToGetSunPrizeInfo()
    {
        if (NetManager.Instance is not { } net)
        {
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.GetSunPrize), Failed, string.Empty, reply =>
        {
            star?.Init(reply);
            stopCreate = false;
        });
    }

    /// <summary>Builds "StarCreate" with its star on <paramref name="canvas"/>: the sun at the top middle, swaying 300 units each way.</summary>
    public static StarCreate Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = Ui.CreateStretched("StarCreate", canvas).SceneObject;
        var create = root.AddComponent<StarCreate>();
        var holder = UiWidgets.Rect("BtnAdvGetYield", root, new Vector2(220, 220), Vector2.Zero, UiWidgets.Top);
        holder.Pivot = new Vector2(0.5f, 0f);
        var sun = holder.SceneObject.AddComponent<BtnAdvGetYield>();
        sun.leftPoint = UiWidgets.Rect("leftPoint", holder.SceneObject, new Vector2(10, 10), new Vector2(-300, 0));
        sun.rightPoint = UiWidgets.Rect("rightPoint", holder.SceneObject, new Vector2(10, 10), new Vector2(300, 0));
        var face = UiWidgets.Picture("btn", holder.SceneObject, UiArt.Sun, new Vector2(200, 200), Vector2.Zero);
        face.RaycastTarget = true;
        sun.btn = face.SceneObject.AddComponent<Button>();
        sun.btn.TargetGraphic = face;
        holder.SceneObject.SetActive(false);
        return create;
    }

    private void OnTick()
    {
        if (stopCreate || GameManager.Instance?.isTeaching == true)
        {
            return;
        }

        StarAction();
    }

    private void Failed()
    {
        stopCreate = true;
        UIManager.instance?.OpenNetTipPanel(I18N.GetStr(NetErrorText));
    }
}
