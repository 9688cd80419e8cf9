namespace Fernhollow.Framework.Events;

/// <summary>
/// The handler table of the bus: id to handlers, and owner to the ids it registered under (one entry per
/// registration), so removing an owner touches only its own ids.
/// </summary>
public sealed class KoMsgMap<T>
    where T : notnull
{
    private readonly Dictionary<T, MsgHandlerList> m_MsgHandlerDic = new();
    private readonly Dictionary<object, List<T>> m_TargetMsgDic = new(ReferenceEqualityComparer.Instance);

    /// <summary>Ids that have handlers.</summary>
    public int IdCount => m_MsgHandlerDic.Count;

    /// <summary>Owners that have handlers.</summary>
    public int OwnerCount => m_TargetMsgDic.Count;

    /// <summary>Registers <paramref name="cb"/> unless an equal handler (same function, same owner) is there.</summary>
    public void AddMsgHandler(T id, EvtHandler cb, object? owner)
    {
        ArgumentNullException.ThrowIfNull(cb);
        if (!m_MsgHandlerDic.TryGetValue(id, out var list))
        {
            list = new MsgHandlerList();
            m_MsgHandlerDic.Add(id, list);
        }

        if (list.Contains(cb, owner))
        {
            return;
        }

        list.Add(new MsgHandler(cb, owner));
        if (owner != null)
        {
            if (!m_TargetMsgDic.TryGetValue(owner, out var ids))
            {
                ids = new List<T>(2);
                m_TargetMsgDic.Add(owner, ids);
            }

            ids.Add(id);
        }
    }

    /// <summary>Removes every handler of one id. A walk over the list in progress goes on over it unchanged.</summary>
    public void RmvMsgHandler(T id)
    {
        if (!m_MsgHandlerDic.Remove(id, out var list))
        {
            return;
        }

        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
        {
            var owner = list[i].Owner;
            if (owner == null || !m_TargetMsgDic.TryGetValue(owner, out var ids))
            {
                continue;
            }

            ids.RemoveAll(x => comparer.Equals(x, id));
            if (ids.Count == 0)
            {
                m_TargetMsgDic.Remove(owner);
            }
        }
    }

    /// <summary>Removes every handler owned by <paramref name="target"/>, under every id.</summary>
    public void RmvTargetHandler(object? target)
    {
        if (target == null || !m_TargetMsgDic.Remove(target, out var ids))
        {
            return;
        }

        for (int i = ids.Count - 1; i >= 0; i--)
        {
            var id = ids[i];
            if (!m_MsgHandlerDic.TryGetValue(id, out var list))
            {
                continue;
            }

            list.RemoveOwner(target);
            if (list.Count == 0)
            {
                m_MsgHandlerDic.Remove(id);
            }
        }
    }

    /// <summary>The id's handler list itself (not a copy), or null when the id has none.</summary>
    public MsgHandlerList? GetMsgAllHandler(T id) => m_MsgHandlerDic.TryGetValue(id, out var list) ? list : null;
}
