// The engine and the game keep process-wide state (the running scene, the preference store,
// the player's statics), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
