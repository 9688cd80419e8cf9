namespace Fernhollow.Framework.Events;

/// <summary>
/// Queue and dispatcher of the event bus. Sends are queued and delivered by <see cref="MsgerTick"/> in the order
/// sent; events sent by handlers during the drain join the queue and are delivered in the same drain.
/// </summary>
public sealed class KoMsger<T>
    where T : notnull
{
    private readonly Queue<MsgPararms> msgQue = new();

    public KoMsgMap<T> evtMap { get; } = new();

    /// <summary>How many drains have run: a sender that saw a number change knows its earlier events were delivered.</summary>
    public int Drains { get; private set; }

    /// <summary>Events waiting for the next drain.</summary>
    public int QueuedCount
    {
        get
        {
            lock (KoMsgerLock.Gate)
            {
                return msgQue.Count;
            }
        }
    }

    public void MsgerInit()
    {
        lock (KoMsgerLock.Gate)
        {
            msgQue.Clear();
        }
    }

    public void MsgerUnInit()
    {
    }

    public void AddMsgHandler(T id, EvtHandler cb, object? owner)
    {
        lock (KoMsgerLock.Gate)
        {
            evtMap.AddMsgHandler(id, cb, owner);
        }
    }

    public void RmvHandlerByMsgID(T id)
    {
        lock (KoMsgerLock.Gate)
        {
            evtMap.RmvMsgHandler(id);
        }
    }

    public void RmvHandlerByTarget(object? target)
    {
        lock (KoMsgerLock.Gate)
        {
            evtMap.RmvTargetHandler(target);
        }
    }

    /// <summary>Queues the event for the next drain.</summary>
    public void InvokeMsgHandler(T id, object? p1, object? p2, object? p3)
    {
        lock (KoMsgerLock.Gate)
        {
            msgQue.Enqueue(new MsgPararms(id, p1, p2, p3));
        }
    }

    /// <summary>Delivers the event now, on the caller's thread, ahead of the queue and without the lock.</summary>
    public void InvokeMsgHandlerImmediately(T id, object? p1, object? p2, object? p3) => TriggerMsgHandler(id, p1, p2, p3);

    /// <summary>The drain: delivers queued events, one whole event at a time, until the queue is empty.</summary>
    public void MsgerTick()
    {
        lock (KoMsgerLock.Gate)
        {
            Drains++;
            while (msgQue.TryDequeue(out var msg))
            {
                TriggerMsgHandler(msg.GetMsgID(), msg.GetParam1(), msg.GetParam2(), msg.GetParam3());
            }
        }
    }

    internal void TriggerMsgHandler(T id, object? p1, object? p2, object? p3) => evtMap.GetMsgAllHandler(id)?.Invoke(id, p1, p2, p3);

    /// <summary>One queued event, read only.</summary>
    public readonly struct MsgPararms
    {
        private readonly T m_t;
        private readonly object? m_param1;
        private readonly object? m_param2;
        private readonly object? m_param3;

        public MsgPararms(T id, object? p1, object? p2, object? p3)
        {
            m_t = id;
            m_param1 = p1;
            m_param2 = p2;
            m_param3 = p3;
        }

        public T GetMsgID() => m_t;

        public object? GetParam1() => m_param1;

        public object? GetParam2() => m_param2;

        public object? GetParam3() => m_param3;
    }
}
