namespace Fernhollow.LocalBackend;

/// <summary>A thread-safe cache of at most <c>capacity</c> entries that drops the least recently used one first.</summary>
internal sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly int capacity;
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> map;
    private readonly LinkedList<(TKey Key, TValue Value)> order = new();
    private readonly Lock gate = new();

    public LruCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
        map = new Dictionary<TKey, LinkedListNode<(TKey, TValue)>>(capacity);
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return map.Count;
            }
        }
    }

    /// <summary>The value of a key, made by <paramref name="make"/> (outside the lock) when it is not kept.</summary>
    public TValue GetOrAdd(TKey key, Func<TKey, TValue> make)
    {
        lock (gate)
        {
            if (map.TryGetValue(key, out var node))
            {
                order.Remove(node);
                order.AddFirst(node);
                return node.Value.Value;
            }
        }

        var value = make(key);
        lock (gate)
        {
            if (map.TryGetValue(key, out var raced))
            {
                return raced.Value.Value; // made side by side: keep the first
            }

            map[key] = order.AddFirst((key, value));
            if (map.Count > capacity)
            {
                var oldest = order.Last!;
                order.RemoveLast();
                map.Remove(oldest.Value.Key);
            }

            return value;
        }
    }
}
