// Much of the game lives behind single instances and static tables (the live profile, the
// configuration cache, the screen managers), so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
