// The engine keeps a current runtime, the log listeners and the device services in static state, so the engine's
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
