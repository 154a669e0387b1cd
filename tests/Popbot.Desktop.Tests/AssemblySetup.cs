// Each window test starts its own Xvfb and game process; running them one at a time keeps them
// from competing for display numbers and for the software renderer's cores.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
