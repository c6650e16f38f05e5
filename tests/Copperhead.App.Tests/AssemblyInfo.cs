// Each app a window test starts has an X server of its own, so the tests no longer steer one another's
// windows. They still run one at a time: the River Camp playtest's headless bot, run in this process,
// records a different script when other tests ran in the process before or beside it, and that script
// may not win in the window.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
