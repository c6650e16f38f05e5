// Window tests share one X display: a test that moves the real pointer or holds keys would steer
// another test's window, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
