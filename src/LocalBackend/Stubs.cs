namespace Fernhollow.LocalBackend;

internal static class ProgressEndpoints
{
    /// <summary>
    /// The context is ignored. Task.FromResult wraps the reply in a completed task, so an await on
    /// it continues at once, and each call makes its own Reply rather than sharing one between
    /// requests.
    /// </summary>
    private static Task<Reply> Todo(RequestContext ctx) => Task.FromResult(new Reply(Reply.Invalid, "Not built yet."));
    public static Task<Reply> GetMaps(RequestContext c) => Todo(c);
    public static Task<Reply> GetAreas(RequestContext c) => Todo(c);
    public static Task<Reply> GetHouses(RequestContext c) => Todo(c);
    public static Task<Reply> UnlockMap(RequestContext c) => Todo(c);
    public static Task<Reply> ChangeMap(RequestContext c) => Todo(c);
    public static Task<Reply> UpdateMap(RequestContext c) => Todo(c);
    public static Task<Reply> UnlockArea(RequestContext c) => Todo(c);
    public static Task<Reply> UpdateArea(RequestContext c) => Todo(c);
    public static Task<Reply> UnlockHouse(RequestContext c) => Todo(c);
    public static Task<Reply> UpdateHouse(RequestContext c) => Todo(c);
    public static Task<Reply> BuildReward(RequestContext c) => Todo(c);
    public static Task<Reply> TripleReward(RequestContext c) => Todo(c);
}

internal static class RewardEndpoints
{
    /// <summary>
    /// Private to this class: a new text or code here changes the answers of the reward handlers
    /// alone.
    /// </summary>
    private static Task<Reply> Todo(RequestContext ctx) => Task.FromResult(new Reply(Reply.Invalid, "Not built yet."));
    public static Task<Reply> WheelItems(RequestContext c) => Todo(c);
    public static Task<Reply> OpenBox(RequestContext c) => Todo(c);
    public static Task<Reply> BoxCooldown(RequestContext c) => Todo(c);
    public static Task<Reply> SunshineOffer(RequestContext c) => Todo(c);
    public static Task<Reply> MainPagePrize(RequestContext c) => Todo(c);
    public static Task<Reply> RecordAd(RequestContext c) => Todo(c);
    public static Task<Reply> SpinWheel(RequestContext c) => Todo(c);
    public static Task<Reply> ExchangeSunshine(RequestContext c) => Todo(c);
}

internal static class ShopEndpoints
{
    /// <summary>
    /// Serves the shop handlers only; a handler given a real body simply stops calling it and keeps
    /// its signature.
    /// </summary>
    private static Task<Reply> Todo(RequestContext ctx) => Task.FromResult(new Reply(Reply.Invalid, "Not built yet."));
    public static Task<Reply> ShopList(RequestContext c) => Todo(c);
    public static Task<Reply> Boost(RequestContext c) => Todo(c);
    public static Task<Reply> SpecialProp(RequestContext c) => Todo(c);
    public static Task<Reply> Buy(RequestContext c) => Todo(c);
    public static Task<Reply> PropList(RequestContext c) => Todo(c);
}

internal static class TaskEndpoints
{
    private static Task<Reply> Todo(RequestContext ctx) => Task.FromResult(new Reply(Reply.Invalid, "Not built yet."));
    public static Task<Reply> TaskList(RequestContext c) => Todo(c);
    public static Task<Reply> TaskReward(RequestContext c) => Todo(c);
}
