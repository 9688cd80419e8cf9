/*
 * Sends one skin text, shaped like ReqChangeWorkerSkin but a distinct type.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqUnolockWorkerSkin
{
    public string? workerSkin;
}
