/*
 * Sends three plain numbers; an unset one is indistinguishable from 0.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqGetSpecialProps
{
    public int type;
    public int propsId;
    public int propsTime;
}
