namespace Fernhollow.Backend;

/// <summary>The event-bus ids the backend client sends (the game's event enum has the same numbers).</summary>
public static class BackendEvents
{
    public const int ChangeTicket = 24;
    public const int ChangeAssets = 44;
    public const int Register = 45;
}
