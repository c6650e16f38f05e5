// Every test builds its own engine (the current engine follows the test's flow of work), so tests run in parallel.
