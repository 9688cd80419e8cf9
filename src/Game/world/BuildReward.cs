using Fernhollow.Backend.Wire;
using Fernhollow.Framework.Records;

namespace Fernhollow.World;

/// <summary>
/// What the server granted for a finished house: the house, the coins, diamonds and tickets, the sign the tripling
/// request sends back, and the account's totals after the reward. The build manager hands it to the reward panel.
/// </summary>
public sealed record BuildReward((MapType map, string plot, int place) House, int Coin, int Diamond, int Ticket, int Sign, RspAssets Assets);
