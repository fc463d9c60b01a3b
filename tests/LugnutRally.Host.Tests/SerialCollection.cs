/*
 * Names the collection whose test classes must not run in parallel.
 */
namespace LugnutRally.Host.Tests;

[Xunit.CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;
