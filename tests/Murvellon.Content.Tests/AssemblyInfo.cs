// The builder lends the device holder a store of its own while it lays out an exercise's
// starting blocks; tests that build must not do so side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
