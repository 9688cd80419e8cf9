namespace Fernhollow.Game.Tests;

/// <summary>Tests that touch static instances (the game's services, the log) run one at a time in this collection.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
