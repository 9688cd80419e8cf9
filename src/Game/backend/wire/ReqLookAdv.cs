/*
 * Sends props numbers with both propsTime and propsTimeLeft as separate 32-bit values.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqLookAdv
{
    public int propsId;
    public int propsTime;
    public int propsTimeLeft;
    public int type;
}
