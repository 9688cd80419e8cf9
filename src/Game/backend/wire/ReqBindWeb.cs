/*
 * Carries one text to the backend; wid stays null until set.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqBindWeb
{
    public string? wid;
}
