namespace Fernhollow.Framework.Events;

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
