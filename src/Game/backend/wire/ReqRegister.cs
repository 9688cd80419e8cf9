namespace Fernhollow.Backend.Wire;

/// <summary>The account login's record: the device description and the signed-in account.</summary>
public sealed class ReqRegister
{
    public string? device;
    public string? account;
    public int accountType;
    public string? icon;
    public string? name;
    public string? mail;
}
