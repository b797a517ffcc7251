// Tests share process-wide state (the runtime the headless host installs, the game's class-level fields).
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
