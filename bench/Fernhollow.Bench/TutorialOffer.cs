using System.Numerics;

namespace Fernhollow.Bench;

/// <summary>One thing on offer to the scripted player: its kind, its price and what to tap for it (a grid, a sign, a house, a list row).</summary>
internal readonly record struct TutorialOffer(TutorialBuy Kind, BigInteger Price, object? Target);
