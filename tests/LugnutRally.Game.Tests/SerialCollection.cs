namespace LugnutRally.Game.Tests;

/// <summary>Tests that touch the engine's current runtime or the game's statics run one at a time.</summary>
[Xunit.CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;
