namespace Fernhollow.Game.Tests;

/// <summary>Tests that use the game's static instances run one at a time in this collection.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
