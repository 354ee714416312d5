/*
 * Groups the engine tests so that they run without parallel neighbours.
 */
namespace Game.Tests;

[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection;
