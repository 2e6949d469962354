// The game reaches the sound manager and the service settings through process-wide instances, as it is built
// to; its tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
