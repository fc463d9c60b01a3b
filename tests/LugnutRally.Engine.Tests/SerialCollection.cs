namespace LugnutRally.Engine.Tests;

/// <summary>Tests that touch the engine's current runtime or other statics run one at a time.</summary>
[Xunit.CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;
