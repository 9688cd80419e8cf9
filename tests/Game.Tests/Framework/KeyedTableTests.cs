/*
 * Checks the table that maps a string key to either an action or a function. The two kinds share
 * one set of keys: a key taken by one is refused to the other until it is removed through its own
 * kind. Refused duplicates and calls on missing keys pass silently, while null arguments throw.
 */
using Fernhollow.Framework.Util;

namespace Fernhollow.Game.Tests.Framework;

public sealed class KeyedTableTests
{
    private readonly MapGenericsFunc<string, int, string> table = new();
    private readonly List<string> calls = [];

    [Fact]
    public void The_first_registration_under_a_key_wins_across_both_kinds()
    {
        table.AddActionItem("k", (t, k, v) => calls.Add("f" + t + k + v));
        table.AddActionItem("k", (_, _, _) => calls.Add("g"));
        table.AddFuncItem("k", (t, k) => "h");
        table.InvokeActionItem("k", "a", 1, "b");

        // "fa1b" is the first action's mark followed by its three arguments. The function was
        // refused as well, so invoking it gives null.
        Assert.Equal(["fa1b"], calls);
        Assert.Null(table.InvokeFuncItem("k", "a", 1));
    }

    [Fact]
    public void Removal_frees_the_key_only_for_its_own_kind()
    {
        table.AddActionItem("k", (_, _, _) => calls.Add("f"));
        table.RmvFuncItem("k");
        table.InvokeActionItem("k", "", 0, "");
        Assert.Equal(["f"], calls);

        table.RmvActionItem("k");
        table.AddFuncItem("k", (t, k) => t + k);
        Assert.Equal("x2", table.InvokeFuncItem("k", "x", 2));
        // The key now belongs to a function, so this action call does nothing, as does the missing
        // key; calls keeps its one entry.
        table.InvokeActionItem("k", "", 0, "");
        table.InvokeActionItem("missing", "", 0, "");
        Assert.Single(calls);
    }

    [Fact]
    public void ANullKeyIsRefusedAndLeavesNoTrace()
    {
        Assert.Throws<ArgumentNullException>(() => table.AddActionItem(null!, (_, _, _) => calls.Add("f")));
        Assert.Throws<ArgumentNullException>(() => table.AddFuncItem(null!, (t, k) => t));
        Assert.Throws<ArgumentNullException>(() => table.AddActionItem("k", null!));

        // Nothing was recorded: the key is still free for either kind.
        table.AddFuncItem("k", (t, k) => t + k);
        Assert.Equal("x2", table.InvokeFuncItem("k", "x", 2));
    }
}
