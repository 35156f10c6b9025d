/*
 * Defines a test collection that xUnit does not run in parallel with other collections.
 */
namespace Gravesteel.Engine.Tests.Core;

[CollectionDefinition(nameof(SingleInstanceCollection), DisableParallelization = true)]
public sealed class SingleInstanceCollection
{
}
