// The engine keeps one current host per process, and window tests share one virtual screen: run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
