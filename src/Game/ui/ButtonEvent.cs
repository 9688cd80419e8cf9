namespace Fernhollow.UI;

/// <summary>
/// A list of handlers without arguments that a button raises. Adding the same handler twice keeps one; a handler
/// removed while the event runs is skipped; raising allocates nothing.
/// </summary>
public sealed class ButtonEvent
{
    private readonly List<Action> handlers = [];
    private readonly List<Action> running = [];

    public int Count => handlers.Count;

    public void AddListener(Action handler)
    {
        if (!handlers.Contains(handler))
        {
            handlers.Add(handler);
        }
    }

    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        if (handlers.Count == 0)
        {
            return;
        }

        // A copy, so a handler may add or remove handlers (or raise the event again) safely.
        int start = running.Count;
        running.AddRange(handlers);
        try
        {
            for (int i = start; i < running.Count; i++)
            {
                var h = running[i];
                if (handlers.Contains(h))
                {
                    try
                    {
                        h();
                    }
                    catch (Exception e)
                    {
                        Engine.Log.Exception(e, "Button handler");
                    }
                }
            }
        }
        finally
        {
            running.RemoveRange(start, running.Count - start);
        }
    }
}
