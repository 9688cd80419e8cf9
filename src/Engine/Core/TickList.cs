/*
 * Calls components in the order they were added, and keeps each one's slot in a dictionary so that
 * removal needs no search. A removal only blanks its slot, so positions hold still while a run
 * walks the list. The run closes the gaps after its loop.
 */
namespace Fernhollow.Engine;

/// <summary>A list of components called each frame; safe against adds and removes during the call.</summary>
internal sealed class TickList
{
    private readonly List<Component?> items = [];
    private readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (index.ContainsKey(c))
        {
            return;
        }

        index[c] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        if (index.Remove(c, out int i))
        {
            items[i] = null;
            holes++;
        }
    }

    public void Run(Action<Component, float> call, float dt, string what)
    {
        // Read once, so a component added by a call waits for the next run.
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || !c.Started)
            {
                continue;
            }

            try
            {
                call(c, dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.{what} on '{c.Name}'");
            }
        }

        // Integer division: with 8 slots, 2 holes stay and 3 compact; below 4 slots one hole is
        // enough.
        if (holes > 0 && holes > items.Count / 4)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c != null)
            {
                // w never passes r, so no unread slot is overwritten.
                items[w] = c;
                index[c] = w;
                w++;
            }
        }

        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
