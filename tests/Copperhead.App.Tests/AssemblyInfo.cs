// Each app a window test starts has an X server of its own (and, where it records sound, a sound server of
// its own), so the window tests run side by side: no test's pointer, keys, clicks or sound reach another's
// app. A handful of apps at a time: each draws on the CPU (Mesa's software renderer), and more of them
// only make every frame slower.
[assembly: CollectionBehavior(MaxParallelThreads = 8)]
