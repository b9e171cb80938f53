// The boot reads process-wide configuration (ShellConfig, the launch component's versions, singletons), so one start runs at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
