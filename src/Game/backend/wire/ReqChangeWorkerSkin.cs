/*
 * Sends a skin as text; renaming the field changes the JSON key.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqChangeWorkerSkin
{
    public string? workerSkin;
}
