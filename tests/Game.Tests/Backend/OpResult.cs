/*
 * Counts the callbacks of one invoked operation and keeps its last success value.
 */
namespace Fernhollow.Game.Tests.Backend;

public sealed class OpResult
{
    public int Oks { get; set; }

    public int Fails { get; set; }

    public object? Value { get; set; }

    public override string ToString() => "ok=" + Oks + " fail=" + Fails;
}
