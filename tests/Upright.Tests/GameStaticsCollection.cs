namespace Upright.Tests;

/// <summary>Tests that touch process-wide game state (GameData.Instance, its store and clock) run one at a time.</summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection;
