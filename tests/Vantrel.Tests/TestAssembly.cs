// The scene, the workspace registry and the line package are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
