// Tests share the static device holder (its log), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
