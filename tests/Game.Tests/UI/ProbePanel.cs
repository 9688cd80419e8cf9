using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Events;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.UI;

/// <summary>
/// A pop-up as the registry meets it: a card in a wrapper (or on its own object), listening to one event and to its
/// close button while open through the panel base's helper only (it drops nothing itself, so a registry that
/// forgets to drop them shows here), the base open and close animation, and counts of its calls.
/// </summary>
internal sealed class ProbePanel : UIRoot
{
    public int Inits { get; private set; }

    public int Inters { get; private set; }

    public int Exits { get; private set; }

    /// <summary>How often its listener heard <see cref="EvtID.ChangeLanguage"/>.</summary>
    public int Heard { get; private set; }

    public object? LastObj { get; private set; }

    public Button Close { get; private set; } = null!;

    public override void Init(object? obj)
    {
        base.Init(obj);
        Inits++;
        Open(obj);
    }

    public override void Inter(object? obj)
    {
        base.Inter(obj);
        Inters++;
        Open(obj);
    }

    /// <summary>Closing plays the close animation; what it listened to is the registry's to drop.</summary>
    public override void Exit()
    {
        base.Exit();
        Exits++;
        SetPanelUIAni(false, 1f, null, null);
    }

    /// <summary>Builds a probe for <paramref name="id"/> and registers it, with a wrapper unless <paramref name="own"/>.</summary>
    public static ProbePanel Register(UIManager mgr, Fernhollow.State.Panel id, bool own)
    {
        var canvas = mgr.SceneObject;
        ProbePanel probe;
        SceneObject? wrapper = null;
        if (own)
        {
            var obj = Ui.CreateRect("Probe" + id, canvas, new Vector2(700, 600)).SceneObject;
            obj.AddComponent<CanvasGroup>();
            obj.SetActive(false);
            probe = obj.AddComponent<ProbePanel>();
        }
        else
        {
            var (w, card) = UiWidgets.PopUp("Probe" + id, canvas, new Vector2(700, 600));
            wrapper = w;
            probe = card.AddComponent<ProbePanel>();
        }

        UiWidgets.Card("Card", probe.SceneObject, new Vector2(700, 600), Vector2.Zero);
        probe.Close = UiWidgets.CloseButton(probe.SceneObject, 700, 600).Button;
        probe.Close.SceneObject.Name = "BtnClose" + id;
        mgr.RegisterPanel(id, probe, wrapper);
        return probe;
    }

    private void Open(object? obj)
    {
        LastObj = obj;
        Listen(EvtID.ChangeLanguage, (_, _, _) => Heard++);
        Listen(Close, CloseFromButton);
        SetPanelUIAni(true, 1f, null, null);
    }
}
