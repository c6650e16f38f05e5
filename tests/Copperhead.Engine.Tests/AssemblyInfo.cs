// The engine keeps its clock, input and current loop in statics: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
