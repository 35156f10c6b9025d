// The game's managers keep class-wide instances, as the design has them; tests of one engine at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
