namespace Fernhollow.Framework.Util;

/// <summary>
/// Named operations dispatched by a text key: actions of (TFirst, TSecond, TThird) and functions of (TFirst, TSecond) giving a TThird. A key names
/// at most one entry of either kind; a second registration under a used key is ignored, and unknown keys do
/// nothing (a function gives the default of TThird).
/// </summary>
public class MapGenericsFunc<TFirst, TSecond, TThird>
{
    protected readonly HashSet<string> IDset = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, Action<TFirst, TSecond, TThird>> ActionDic = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, Func<TFirst, TSecond, TThird>> FuncDic = new(StringComparer.Ordinal);

    public virtual void AddActionItem(string id, Action<TFirst, TSecond, TThird> ac)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(ac);
        if (IDset.Add(id))
        {
            ActionDic[id] = ac;
        }
    }

    public virtual void AddFuncItem(string id, Func<TFirst, TSecond, TThird> fc)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(fc);
        if (IDset.Add(id))
        {
            FuncDic[id] = fc;
        }
    }

    public virtual void InvokeActionItem(string id, TFirst t, TSecond k, TThird v)
    {
        if (ActionDic.TryGetValue(id, out var ac))
        {
            ac(t, k, v);
        }
    }

    public virtual TThird? InvokeFuncItem(string id, TFirst t, TSecond k) => FuncDic.TryGetValue(id, out var fc) ? fc(t, k) : default;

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
