namespace Dragstrip.Server.Storage;

/// <summary>
/// The tables, as numbered steps. Each step's statements are read alike by SQLite and PostgreSQL, so
/// both stores are one schema; a store records the last step it ran and runs the later ones at start.
/// </summary>
internal static class Schema
{
    public static readonly string[][] Steps =
    [
        [
            // One row per player. Names and e-mail keep a lower-cased key so uniqueness ignores case.
            """
            CREATE TABLE accounts (
                playfab_id TEXT PRIMARY KEY,
                created_ms BIGINT NOT NULL,
                display_name TEXT NULL,
                display_name_key TEXT NULL UNIQUE,
                username TEXT NULL,
                username_key TEXT NULL UNIQUE,
                email TEXT NULL,
                email_key TEXT NULL UNIQUE,
                password_hash TEXT NULL,
                facebook_id TEXT NULL,
                facebook_name TEXT NULL)
            """,
            // The bearer identities an account signs in with (custom id, device ids), kept as hashes only.
            """
            CREATE TABLE identities (
                kind TEXT NOT NULL,
                key_hash TEXT NOT NULL,
                playfab_id TEXT NOT NULL REFERENCES accounts (playfab_id),
                PRIMARY KEY (kind, key_hash))
            """,
            "CREATE UNIQUE INDEX identities_account ON identities (playfab_id, kind)",
            """
            CREATE TABLE sessions (
                ticket_hash TEXT PRIMARY KEY,
                playfab_id TEXT NOT NULL REFERENCES accounts (playfab_id),
                expires_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX sessions_expiry ON sessions (expires_ms)",
            // Fixed one-minute windows of the rate limits, shared by every instance.
            """
            CREATE TABLE rate_windows (
                rate_key TEXT PRIMARY KEY,
                window_ms BIGINT NOT NULL,
                hits INTEGER NOT NULL)
            """,
            // Each player's current, verified replay; pick is a random key that spreads the opponent draws.
            """
            CREATE TABLE replays (
                playfab_id TEXT PRIMARY KEY REFERENCES accounts (playfab_id),
                power INTEGER NOT NULL,
                game TEXT NOT NULL,
                time_ms INTEGER NOT NULL,
                distance INTEGER NOT NULL,
                car_id TEXT NOT NULL,
                pick BIGINT NOT NULL,
                updated_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX replays_draw ON replays (power, pick)",
            // Versus points per tier: week 0 is the board that never resets, week n the n-th week since 1970.
            """
            CREATE TABLE points (
                playfab_id TEXT NOT NULL REFERENCES accounts (playfab_id),
                tier INTEGER NOT NULL,
                week INTEGER NOT NULL,
                points INTEGER NOT NULL,
                updated_ms BIGINT NOT NULL,
                PRIMARY KEY (playfab_id, tier, week))
            """,
            "CREATE INDEX points_board ON points (tier, week, points DESC, updated_ms, playfab_id)",
            // Change ids already applied, so that a resent change counts once.
            """
            CREATE TABLE score_changes (
                playfab_id TEXT NOT NULL,
                change_id TEXT NOT NULL,
                tier INTEGER NOT NULL,
                score INTEGER NOT NULL,
                applied_ms BIGINT NOT NULL,
                PRIMARY KEY (playfab_id, change_id))
            """,
            "CREATE INDEX score_changes_age ON score_changes (applied_ms)",
        ],
        [
            // The upload id a replay came with, so that a resent upload is stored once.
            "ALTER TABLE replays ADD COLUMN upload_id TEXT NULL",
        ],
    ];
}
