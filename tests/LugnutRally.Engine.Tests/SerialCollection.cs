using Xunit;
namespace LugnutRally.Engine.Tests;

/// <summary>Tests that touch engine statics run one at a time.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection { }
