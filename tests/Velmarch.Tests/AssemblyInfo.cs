// raylib is one window and one GL context per process: tests that open it or call into it must not
// overlap, so this project's tests run one class at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
