// The channel registry, the platform info and the ad policy are process-wide, as on the phone; tests that
// boot worlds must take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
