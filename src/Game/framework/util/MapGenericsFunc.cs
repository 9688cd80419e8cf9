namespace Fernhollow.Framework.Util;

/// <summary>
/// Named operations dispatched by a text key: actions of (T, K, V) and functions of (T, K) giving a V. A key names
/// at most one entry of either kind; a second registration under a used key is ignored, and unknown keys do
/// nothing (a function gives the default of V).
/// </summary>
public class MapGenericsFunc<T, K, V>
{
    protected readonly HashSet<string> IDset = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, Action<T, K, V>> ActionDic = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, Func<T, K, V>> FuncDic = new(StringComparer.Ordinal);

    public virtual void AddActionItem(string id, Action<T, K, V> ac)
    {
        if (IDset.Add(id))
        {
            ActionDic[id] = ac;
        }
    }

    public virtual void AddFuncItem(string id, Func<T, K, V> fc)
    {
        if (IDset.Add(id))
        {
            FuncDic[id] = fc;
        }
    }

    public virtual void InvokeActionItem(string id, T t, K k, V v)
    {
        if (ActionDic.TryGetValue(id, out var ac))
        {
            ac(t, k, v);
        }
    }

    public virtual V? InvokeFuncItem(string id, T t, K k) => FuncDic.TryGetValue(id, out var fc) ? fc(t, k) : default;

    public virtual void RmvActionItem(string id)
    {
        if (ActionDic.Remove(id))
        {
            IDset.Remove(id);
        }
    }

    public virtual void RmvFuncItem(string id)
    {
        if (FuncDic.Remove(id))
        {
            IDset.Remove(id);
        }
    }
}
