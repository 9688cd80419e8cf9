using Fernhollow.Engine;

namespace Fernhollow.Framework.Events;

/// <summary>The map scene's event bus: owns one queue and handler table and drains it once per frame.</summary>
public sealed class EvtSvc : Component
{
    public KoMsger<EvtID> msger { get; } = new();

    /// <summary>Empties the queue; registered handlers stay.</summary>
    public void InitMgr()
    {
        msger.MsgerInit();
        Log.Info("EvtSvc Init Success.");
    }

    /// <summary>Delivers everything queued (the per-frame drain; callable directly by hosts and tests).</summary>
    public void MsgerTick() => msger.MsgerTick();

    public void AddEvtListener(EvtID evt, EvtHandler cb, object? owner) => msger.AddMsgHandler(evt, cb, owner);

    public void RmvEvtListener(EvtID evt) => msger.RmvHandlerByMsgID(evt);

    public void RmvTargetListener(object? target) => msger.RmvHandlerByTarget(target);

    public void SendEvt(EvtID evt, object? p1, object? p2, object? p3) => msger.InvokeMsgHandler(evt, p1, p2, p3);

    public void SendEvtImmediately(EvtID evt, object? p1, object? p2, object? p3) => msger.InvokeMsgHandlerImmediately(evt, p1, p2, p3);

    protected override void Tick(float dt) => msger.MsgerTick();

    protected override void OnDestroyed() => msger.MsgerUnInit();
}
