/*
 * Sends one map number, which is 0 unless the caller sets it.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqChangeMap
{
    public int map;
}
