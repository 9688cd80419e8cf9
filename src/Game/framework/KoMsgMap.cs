namespace Fernhollow.Framework;

/// <summary>A bus listener: three untyped values (boxed numbers, enums, tuples, texts; null when absent).</summary>
public delegate void EvtHandler(object? p1, object? p2, object? p3);

/// <summary>One registered handler and the object it belongs to (null for a free function).</summary>
public readonly record struct MsgHandler(EvtHandler Callback, object? Owner);

/// <summary>
/// The handlers of one id in order of registration. Walks over it survive removals made by the handlers
/// themselves: each running walk keeps its position here and removals correct it, so no remaining handler
/// is skipped or called twice.
/// </summary>
public sealed class MsgHandlerList
{
    private MsgHandler[] items = new MsgHandler[2];
    private int count;
    private int[] cursors = new int[2];
    private int depth;

    public int Count => count;

    public MsgHandler this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal bool Contains(EvtHandler cb, object? owner)
    {
        for (int i = 0; i < count; i++)
        {
            var h = items[i];
            if (ReferenceEquals(h.Owner, owner) && h.Callback.Equals(cb))
            {
                return true;
            }
        }

        return false;
    }

    internal void Add(MsgHandler handler)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count++] = handler;
    }

    /// <summary>Removes every handler of <paramref name="owner"/>; returns how many went.</summary>
    internal int RemoveOwner(object owner)
    {
        int removed = 0;
        for (int j = count - 1; j >= 0; j--)
        {
            if (!ReferenceEquals(items[j].Owner, owner))
            {
                continue;
            }

            Array.Copy(items, j + 1, items, j, count - j - 1);
            count--;
            items[count] = default;
            removed++;
            for (int k = 0; k < depth; k++)
            {
                if (j <= cursors[k])
                {
                    cursors[k]--;
                }
            }
        }

        return removed;
    }

    /// <summary>
    /// Calls every handler in order with the three values, reading the length again after each call, so handlers
    /// added meanwhile run too. A failing handler is reported and the walk goes on.
    /// </summary>
    internal void Invoke<T>(T id, object? p1, object? p2, object? p3)
    {
        int slot = depth;
        if (slot == cursors.Length)
        {
            Array.Resize(ref cursors, slot * 2);
        }

        depth++;
        cursors[slot] = 0;
        try
        {
            while (cursors[slot] < count)
            {
                var handler = items[cursors[slot]];
                try
                {
                    handler.Callback(p1, p2, p3);
                }
                catch (Exception e)
                {
                    Fernhollow.Engine.Log.Exception(e, "Event handler of " + id + " failed");
                }

                cursors[slot]++;
            }
        }
        finally
        {
            depth--;
        }
    }
}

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
