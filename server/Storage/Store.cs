using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Dragstrip.Server.Storage;

/// <summary>
/// The one data layer: every read and write of the service, on an embedded SQLite file or on
/// PostgreSQL. The statements are the same for both but one (the replay upload, a single round trip on
/// PostgreSQL); every value from outside travels as a parameter.
/// Nothing is kept between calls, so any number of instances may share one PostgreSQL database.
/// </summary>
public sealed class Store : IAsyncDisposable
{
    public const string SqliteFileName = "dragstrip.db";

    private readonly DbDataSource data;
    // Rate counters need no durability: on PostgreSQL they commit without waiting for the disk.
    private readonly DbDataSource counters;

    public bool IsPostgres { get; }

    private Store(DbDataSource data, DbDataSource counters, bool postgres)
    {
        this.data = data;
        this.counters = counters;
        IsPostgres = postgres;
    }

    /// <summary>PostgreSQL when a connection string is given, else the SQLite file in <paramref name="dataDir"/>.</summary>
    public static Store Open(string postgres, string dataDir)
    {
        if (!string.IsNullOrWhiteSpace(postgres))
        {
            var builder = new NpgsqlConnectionStringBuilder(postgres);
            NpgsqlDataSource durable = NpgsqlDataSource.Create(builder.ConnectionString);
            builder.Options = ((builder.Options ?? "") + " -c synchronous_commit=off").Trim();
            return new Store(durable, NpgsqlDataSource.Create(builder.ConnectionString), true);
        }
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, SqliteFileName);
        var sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // A writer waits this long for another one before the call fails.
            DefaultTimeout = 30,
        };
        DbDataSource source = SqliteFactory.Instance.CreateDataSource(sqlite.ConnectionString);
        return new Store(source, source, false);
    }

    public async ValueTask DisposeAsync()
    {
        await data.DisposeAsync();
        if (!ReferenceEquals(counters, data)) await counters.DisposeAsync();
        // Pooled SQLite connections would keep the file open after the store is gone.
        SqliteConnection.ClearAllPools();
    }

    // ---- connections and commands ----

    // SQLite takes one writer at a time: writers of this process queue here instead of meeting the file's
    // lock and sleeping on it. PostgreSQL needs no such queue, and one SQLite file has one instance.
    private readonly SemaphoreSlim sqliteWriter = new(1, 1);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> configured = [];

    /// <summary>A connection, and for a writer on SQLite its turn, both given back on dispose.</summary>
    private sealed class Lease(DbConnection connection, SemaphoreSlim? turn) : IAsyncDisposable
    {
        public DbConnection C => connection;

        public async ValueTask DisposeAsync()
        {
            await connection.DisposeAsync();
            turn?.Release();
        }
    }

    private Task<Lease> ReadAsync() => OpenAsync(data, false);

    private Task<Lease> WriteAsync(DbDataSource source) => OpenAsync(source, true);

    private async Task<Lease> OpenAsync(DbDataSource source, bool write)
    {
        SemaphoreSlim? turn = write && !IsPostgres ? sqliteWriter : null;
        if (turn != null) await turn.WaitAsync();
        try
        {
            DbConnection connection = await source.OpenConnectionAsync();
            // Settings of a SQLite connection hold for its native handle, which the pool hands out again.
            if (connection is SqliteConnection sqlite && sqlite.Handle is { } handle && !configured.TryGetValue(handle, out _))
            {
                // With write-ahead logging (set once by the schema step) a killed process loses nothing
                // committed, without a sync of the disk on every commit.
                await using DbCommand pragma = connection.CreateCommand();
                pragma.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON";
                await pragma.ExecuteNonQueryAsync();
                configured.AddOrUpdate(handle, handle);
            }
            return new Lease(connection, turn);
        }
        catch
        {
            turn?.Release();
            throw;
        }
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string name, object? value)[] values)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach ((string name, object? value) in values)
        {
            DbParameter p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    private static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] values)
    {
        await using DbCommand command = Command(c, t, sql, values);
        return await command.ExecuteNonQueryAsync();
    }

    private static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] values)
    {
        await using DbCommand command = Command(c, t, sql, values);
        object? result = await command.ExecuteScalarAsync();
        return result is DBNull ? null : result;
    }

    private static async Task<List<T>> QueryAsync<T>(DbConnection c, DbTransaction? t, string sql, Func<DbDataReader, T> read, params (string, object?)[] values)
    {
        await using DbCommand command = Command(c, t, sql, values);
        await using DbDataReader reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(read(reader));
        return rows;
    }

    private static string? Text(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    private static bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 } || e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    // ---- schema ----

    /// <summary>Creates the tables or brings them up to the newest step; safe when several instances start at once.</summary>
    public async Task MigrateAsync()
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        if (!IsPostgres) await ScalarAsync(c, null, "PRAGMA journal_mode=WAL");
        await using DbTransaction t = await c.BeginTransactionAsync();
        if (IsPostgres) await ScalarAsync(c, t, "SELECT pg_advisory_xact_lock(40401)");
        await ExecuteAsync(c, t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        object? current = await ScalarAsync(c, t, "SELECT MAX(version) FROM schema_version");
        int done = current == null ? 0 : Convert.ToInt32(current);
        for (int step = done; step < Schema.Steps.Length; step++)
        {
            foreach (string statement in Schema.Steps[step]) await ExecuteAsync(c, t, statement);
            await ExecuteAsync(c, t, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", step + 1));
        }
        await t.CommitAsync();
    }

    // ---- accounts and identities ----

    public async Task<string?> FindIdentityAsync(string kind, string keyHash)
    {
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        return (string?)await ScalarAsync(c, null, "SELECT playfab_id FROM identities WHERE kind = @k AND key_hash = @h", ("@k", kind), ("@h", keyHash));
    }

    /// <summary>
    /// The account of an identity, created with it when <paramref name="create"/> is set and none exists;
    /// none when it does not exist and may not be created. Two first logins at once make one account.
    /// </summary>
    public async Task<(string id, bool created)?> LoginAsync(string kind, string keyHash, bool create, string newId, long now)
    {
        string? found = await FindIdentityAsync(kind, keyHash);
        if (found != null) return (found, false);
        if (!create) return null;
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        await using (DbTransaction t = await c.BeginTransactionAsync())
        {
            await ExecuteAsync(c, t, "INSERT INTO accounts (playfab_id, created_ms) VALUES (@id, @now)", ("@id", newId), ("@now", now));
            object? linked = await ScalarAsync(c, t,
                "INSERT INTO identities (kind, key_hash, playfab_id) VALUES (@k, @h, @id) ON CONFLICT (kind, key_hash) DO NOTHING RETURNING playfab_id",
                ("@k", kind), ("@h", keyHash), ("@id", newId));
            if (linked != null)
            {
                await t.CommitAsync();
                return (newId, true);
            }
            await t.RollbackAsync();
        }
        string winner = (string?)await ScalarAsync(c, null, "SELECT playfab_id FROM identities WHERE kind = @k AND key_hash = @h", ("@k", kind), ("@h", keyHash))
            ?? throw new InvalidOperationException("an identity vanished while it was created");
        return (winner, false);
    }

    public enum LinkResult { Linked, AlreadyLinked, Claimed }

    public async Task<LinkResult> LinkIdentityAsync(string id, string kind, string keyHash)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        string? owner = (string?)await ScalarAsync(c, null, "SELECT playfab_id FROM identities WHERE kind = @k AND key_hash = @h", ("@k", kind), ("@h", keyHash));
        if (owner == id) return LinkResult.Linked;
        if (owner != null) return LinkResult.Claimed;
        try
        {
            await ExecuteAsync(c, null, "INSERT INTO identities (kind, key_hash, playfab_id) VALUES (@k, @h, @id)", ("@k", kind), ("@h", keyHash), ("@id", id));
            return LinkResult.Linked;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Either the account has one of this kind already, or another account took the identity meanwhile.
            string? now = (string?)await ScalarAsync(c, null, "SELECT playfab_id FROM identities WHERE kind = @k AND key_hash = @h", ("@k", kind), ("@h", keyHash));
            return now == null || now == id ? LinkResult.AlreadyLinked : LinkResult.Claimed;
        }
    }

    public async Task<bool> UnlinkIdentityAsync(string id, string kind)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        return await ExecuteAsync(c, null, "DELETE FROM identities WHERE playfab_id = @id AND kind = @k", ("@id", id), ("@k", kind)) > 0;
    }

    public sealed record AccountRow(string Id, long CreatedMs, string? DisplayName, string? Username, string? Email, string? FacebookId, string? FacebookName, List<string> Identities);

    public async Task<AccountRow?> GetAccountAsync(string id)
    {
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        var rows = await QueryAsync(c, null,
            "SELECT created_ms, display_name, username, email, facebook_id, facebook_name FROM accounts WHERE playfab_id = @id",
            r => new AccountRow(id, r.GetInt64(0), Text(r, 1), Text(r, 2), Text(r, 3), Text(r, 4), Text(r, 5), []), ("@id", id));
        if (rows.Count == 0) return null;
        rows[0].Identities.AddRange(await QueryAsync(c, null, "SELECT kind FROM identities WHERE playfab_id = @id ORDER BY kind", r => r.GetString(0), ("@id", id)));
        return rows[0];
    }

    /// <summary>False when another account has the name (names compare without case).</summary>
    public async Task<bool> SetDisplayNameAsync(string id, string name)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        try
        {
            await ExecuteAsync(c, null, "UPDATE accounts SET display_name = @n, display_name_key = @k WHERE playfab_id = @id",
                ("@n", name), ("@k", name.ToLowerInvariant()), ("@id", id));
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    public async Task SetFacebookAsync(string id, string facebookId, string facebookName)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        await ExecuteAsync(c, null, "UPDATE accounts SET facebook_id = @f, facebook_name = @n WHERE playfab_id = @id",
            ("@f", facebookId), ("@n", facebookName), ("@id", id));
    }

    public enum AddLoginResult { Added, UsernameTaken, EmailTaken, AlreadyHasOne }

    public async Task<AddLoginResult> AddUsernamePasswordAsync(string id, string username, string email, string passwordHash)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        try
        {
            int changed = await ExecuteAsync(c, null,
                "UPDATE accounts SET username = @u, username_key = @uk, email = @e, email_key = @ek, password_hash = @p WHERE playfab_id = @id AND username_key IS NULL",
                ("@u", username), ("@uk", username.ToLowerInvariant()), ("@e", email), ("@ek", email.ToLowerInvariant()), ("@p", passwordHash), ("@id", id));
            return changed > 0 ? AddLoginResult.Added : AddLoginResult.AlreadyHasOne;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            object? taken = await ScalarAsync(c, null, "SELECT 1 FROM accounts WHERE username_key = @uk", ("@uk", username.ToLowerInvariant()));
            return taken != null ? AddLoginResult.UsernameTaken : AddLoginResult.EmailTaken;
        }
    }

    /// <summary>The account and password hash behind a user name (<paramref name="byEmail"/> false) or an e-mail address.</summary>
    public async Task<(string id, string passwordHash)?> FindPasswordLoginAsync(bool byEmail, string key)
    {
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        string sql = byEmail
            ? "SELECT playfab_id, password_hash FROM accounts WHERE email_key = @k AND password_hash IS NOT NULL"
            : "SELECT playfab_id, password_hash FROM accounts WHERE username_key = @k AND password_hash IS NOT NULL";
        var rows = await QueryAsync(c, null, sql, r => (r.GetString(0), r.GetString(1)), ("@k", key.ToLowerInvariant()));
        return rows.Count == 0 ? null : rows[0];
    }

    // ---- sessions and rate limits ----

    public async Task CreateSessionAsync(string ticketHash, string id, long expiresMs)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        await ExecuteAsync(c, null, "INSERT INTO sessions (ticket_hash, playfab_id, expires_ms) VALUES (@h, @id, @x)", ("@h", ticketHash), ("@id", id), ("@x", expiresMs));
    }

    private const string HitSql =
        "INSERT INTO rate_windows (rate_key, window_ms, hits) VALUES (@key, @w, 1) " +
        "ON CONFLICT (rate_key) DO UPDATE SET hits = CASE WHEN rate_windows.window_ms = @w THEN rate_windows.hits + 1 ELSE 1 END, window_ms = @w " +
        "RETURNING hits";

    /// <summary>
    /// The account of a live session ticket and the requests it has made in this window, this one
    /// counted; none when the ticket is unknown or has expired. One statement does both.
    /// </summary>
    public async Task<(string id, int hits)?> AuthenticateAsync(string ticketHash, long now, long window)
    {
        await using Lease lease = await WriteAsync(counters);
        DbConnection c = lease.C;
        // SQLite reads "ON CONFLICT" after a SELECT as a join unless the SELECT has a WHERE of its own.
        var rows = await QueryAsync(c, null,
            "INSERT INTO rate_windows (rate_key, window_ms, hits) " +
            "SELECT 'req:' || playfab_id, @w, 1 FROM sessions WHERE ticket_hash = @h AND expires_ms > @now " +
            "ON CONFLICT (rate_key) DO UPDATE SET hits = CASE WHEN rate_windows.window_ms = @w THEN rate_windows.hits + 1 ELSE 1 END, window_ms = @w " +
            "RETURNING rate_key, hits",
            r => (r.GetString(0)[4..], r.GetInt32(1)), ("@h", ticketHash), ("@now", now), ("@w", window));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Whether a ticket is live and belongs to the account.</summary>
    public async Task<bool> IsSessionOfAsync(string ticketHash, string id, long now)
    {
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        return await ScalarAsync(c, null, "SELECT 1 FROM sessions WHERE ticket_hash = @h AND playfab_id = @id AND expires_ms > @now",
            ("@h", ticketHash), ("@id", id), ("@now", now)) != null;
    }

    /// <summary>Counts one hit of a rate key in this window and answers the window's count.</summary>
    public async Task<int> HitAsync(string key, long window)
    {
        await using Lease lease = await WriteAsync(counters);
        DbConnection c = lease.C;
        return Convert.ToInt32(await ScalarAsync(c, null, HitSql, ("@key", key), ("@w", window)));
    }

    // ---- replays ----

    public sealed record ReplayRow(string Id, int Power, string Game, int TimeMs, int Distance, string CarId, long Pick, long UpdatedMs,
        string? UploadId = null);

    private const string ReplayUpsert =
        " ON CONFLICT (playfab_id) DO UPDATE SET power = @p, game = @g, time_ms = @t, distance = @d, car_id = @c, pick = @k, updated_ms = @u, upload_id = @up";

    /// <summary>Stores a verified replay as the player's current one, unless the player updates too fast.</summary>
    public async Task<bool> PutReplayAsync(ReplayRow row, long window, int limit)
    {
        (string, object?)[] values =
        [
            ("@key", "upd:" + row.Id), ("@w", window), ("@limit", limit), ("@id", row.Id), ("@p", row.Power), ("@g", row.Game),
            ("@t", row.TimeMs), ("@d", row.Distance), ("@c", row.CarId), ("@k", row.Pick), ("@u", row.UpdatedMs), ("@up", row.UploadId),
        ];
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        if (IsPostgres)
        {
            // One statement, so one round trip: the hit is counted and the replay written only within the limit.
            object? stored = await ScalarAsync(c, null,
                $"WITH hit AS ({HitSql}) INSERT INTO replays (playfab_id, power, game, time_ms, distance, car_id, pick, updated_ms, upload_id) " +
                "SELECT @id, @p, @g, @t, @d, @c, @k, @u, @up FROM hit WHERE hit.hits <= @limit" + ReplayUpsert + " RETURNING 1", values);
            return stored != null;
        }
        await using DbTransaction t = await c.BeginTransactionAsync();
        int hits = Convert.ToInt32(await ScalarAsync(c, t, HitSql, values));
        if (hits > limit)
        {
            await t.CommitAsync();
            return false;
        }
        await ExecuteAsync(c, t,
            "INSERT INTO replays (playfab_id, power, game, time_ms, distance, car_id, pick, updated_ms, upload_id) VALUES (@id, @p, @g, @t, @d, @c, @k, @u, @up)" + ReplayUpsert, values);
        await t.CommitAsync();
        return true;
    }

    public async Task<ReplayRow?> GetReplayAsync(string id)
    {
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        var rows = await QueryAsync(c, null,
            "SELECT power, game, time_ms, distance, car_id, pick, updated_ms, upload_id FROM replays WHERE playfab_id = @id",
            r => new ReplayRow(id, r.GetInt32(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetString(4), r.GetInt64(5), r.GetInt64(6),
                r.IsDBNull(7) ? null : r.GetString(7)), ("@id", id));
        return rows.Count == 0 ? null : rows[0];
    }

    public sealed record Profile(string Id, string? FacebookId, string? FacebookName);

    public sealed record Opponent(Profile Player, int Power, string Game);

    /// <summary>
    /// Up to <paramref name="count"/> replays of other players whose rating lies in [lo, hi], taken in
    /// (rating, pick) order from a random point of that range onwards and then from its start.
    /// </summary>
    public async Task<List<Opponent>> DrawReplaysAsync(int lo, int hi, int count, string excluded, int pivotPower, long pivotPick)
    {
        const string select =
            "SELECT r.playfab_id, a.facebook_id, a.facebook_name, r.power, r.game FROM replays r JOIN accounts a ON a.playfab_id = r.playfab_id " +
            "WHERE r.power >= @lo AND r.power <= @hi AND r.playfab_id <> @me AND ";
        static Opponent Read(DbDataReader r) => new(new Profile(r.GetString(0), Text(r, 1), Text(r, 2)), r.GetInt32(3), r.GetString(4));
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        (string, object?)[] values = [("@lo", lo), ("@hi", hi), ("@me", excluded), ("@p", pivotPower), ("@k", pivotPick), ("@n", count)];
        List<Opponent> found = await QueryAsync(c, null, select + "(r.power, r.pick) >= (@p, @k) ORDER BY r.power, r.pick LIMIT @n", Read, values);
        if (found.Count < count)
        {
            values[^1] = ("@n", count - found.Count);
            found.AddRange(await QueryAsync(c, null, select + "(r.power, r.pick) < (@p, @k) ORDER BY r.power, r.pick LIMIT @n", Read, values));
        }
        return found;
    }

    /// <summary>
    /// The fastest current replays over <paramref name="distance"/> in any of <paramref name="carIds"/>, fastest
    /// first (an equal time: the one uploaded first), at most <paramref name="limit"/>: id, time in ms and the replay.
    /// </summary>
    public async Task<List<(string id, int timeMs, string game)>> BestTimesAsync(IReadOnlyCollection<string> carIds, int distance, int limit)
    {
        if (carIds.Count == 0) return [];
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        // One parameter per car: the catalogue bounds the list.
        var names = carIds.Select((_, i) => "@c" + i).ToArray();
        var values = carIds.Select((id, i) => ("@c" + i, (object?)id)).Append(("@d", distance)).Append(("@n", limit)).ToArray();
        return await QueryAsync(c, null,
            $"SELECT playfab_id, time_ms, game FROM replays WHERE distance = @d AND car_id IN ({string.Join(", ", names)}) ORDER BY time_ms, updated_ms, playfab_id LIMIT @n",
            r => (r.GetString(0), r.GetInt32(1), r.GetString(2)), values);
    }

    public async Task<Dictionary<string, Profile>> ProfilesAsync(IReadOnlyCollection<string> ids)
    {
        var profiles = new Dictionary<string, Profile>();
        if (ids.Count == 0) return profiles;
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        // One parameter per id: the list is bounded by the caller.
        var names = ids.Select((_, i) => "@i" + i).ToArray();
        var values = ids.Select((id, i) => ("@i" + i, (object?)id)).ToArray();
        foreach (Profile p in await QueryAsync(c, null,
            $"SELECT playfab_id, facebook_id, facebook_name FROM accounts WHERE playfab_id IN ({string.Join(", ", names)})",
            r => new Profile(r.GetString(0), Text(r, 1), Text(r, 2)), values))
            profiles[p.Id] = p;
        return profiles;
    }

    // ---- versus points ----

    public enum ScoreResult { Applied, Duplicate, ChangeIdReused, RateLimited }

    /// <summary>
    /// Adds a change to the player's points of a tier on the board that never resets and on this week's,
    /// neither going below 0. A change id already applied with the same change is not applied again.
    /// </summary>
    public async Task<ScoreResult> ApplyScoreAsync(string id, int tier, int week, int delta, string? changeId, long now, long window, int limit)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        await using DbTransaction t = await c.BeginTransactionAsync();
        int hits = Convert.ToInt32(await ScalarAsync(c, t, HitSql, ("@key", "upd:" + id), ("@w", window)));
        if (hits > limit)
        {
            // The hit is counted; the change is not kept, so its id may come again.
            await t.CommitAsync();
            return ScoreResult.RateLimited;
        }
        if (changeId != null)
        {
            object? fresh = await ScalarAsync(c, t,
                "INSERT INTO score_changes (playfab_id, change_id, tier, score, applied_ms) VALUES (@id, @c, @t, @s, @now) " +
                "ON CONFLICT (playfab_id, change_id) DO NOTHING RETURNING change_id",
                ("@id", id), ("@c", changeId), ("@t", tier), ("@s", delta), ("@now", now));
            if (fresh == null)
            {
                var earlier = await QueryAsync(c, t, "SELECT tier, score FROM score_changes WHERE playfab_id = @id AND change_id = @c",
                    r => (r.GetInt32(0), r.GetInt32(1)), ("@id", id), ("@c", changeId));
                await t.CommitAsync();
                return earlier.Count == 1 && earlier[0] == (tier, delta) ? ScoreResult.Duplicate : ScoreResult.ChangeIdReused;
            }
        }
        foreach (int board in new[] { 0, week })
        {
            await ExecuteAsync(c, t,
                "INSERT INTO points (playfab_id, tier, week, points, updated_ms) VALUES (@id, @t, @w, CASE WHEN @d < 0 THEN 0 ELSE @d END, @now) " +
                "ON CONFLICT (playfab_id, tier, week) DO UPDATE SET points = CASE WHEN points.points + @d < 0 THEN 0 ELSE points.points + @d END, updated_ms = @now",
                ("@id", id), ("@t", tier), ("@w", board), ("@d", delta), ("@now", now));
        }
        await t.CommitAsync();
        return ScoreResult.Applied;
    }

    public async Task<int?> PointsAsync(string id, int tier, int week)
    {
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        object? points = await ScalarAsync(c, null, "SELECT points FROM points WHERE playfab_id = @id AND tier = @t AND week = @w", ("@id", id), ("@t", tier), ("@w", week));
        return points == null ? null : Convert.ToInt32(points);
    }

    public async Task<bool> AnyPointsAsync(int tier, int week)
    {
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        return await ScalarAsync(c, null, "SELECT 1 FROM points WHERE tier = @t AND week = @w LIMIT 1", ("@t", tier), ("@w", week)) != null;
    }

    public sealed record BoardRow(Profile Player, int Position, int Points);

    private const string BoardOrder = "p.points DESC, p.updated_ms, p.playfab_id";
    private const string BoardSelect =
        "SELECT p.playfab_id, a.facebook_id, a.facebook_name, p.points FROM points p JOIN accounts a ON a.playfab_id = p.playfab_id WHERE p.tier = @t AND p.week = @w";
    // Rows ranked before the caller's row: more points, or as many reached earlier.
    private const string Before =
        "(p.points > @p OR (p.points = @p AND (p.updated_ms < @u OR (p.updated_ms = @u AND p.playfab_id < @me))))";

    /// <summary>The board of a tier and week: its top rows and the rows around the caller, by position.</summary>
    public async Task<List<BoardRow>> BoardAsync(int tier, int week, string caller, int top, int around)
    {
        static Profile Player(DbDataReader r) => new(r.GetString(0), Text(r, 1), Text(r, 2));
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        var rows = new Dictionary<int, BoardRow>();
        int position = 0;
        foreach (var (player, points) in await QueryAsync(c, null, $"{BoardSelect} ORDER BY {BoardOrder} LIMIT @n",
            r => (Player(r), r.GetInt32(3)), ("@t", tier), ("@w", week), ("@n", top)))
            rows[position] = new BoardRow(player, position++, points);

        var mine = await QueryAsync(c, null, "SELECT points, updated_ms FROM points WHERE playfab_id = @me AND tier = @t AND week = @w",
            r => (r.GetInt32(0), r.GetInt64(1)), ("@me", caller), ("@t", tier), ("@w", week));
        if (mine.Count == 1)
        {
            (string, object?)[] values = [("@t", tier), ("@w", week), ("@p", mine[0].Item1), ("@u", mine[0].Item2), ("@me", caller), ("@n", around)];
            int rank = Convert.ToInt32(await ScalarAsync(c, null, $"SELECT COUNT(*) FROM points p WHERE p.tier = @t AND p.week = @w AND {Before}", values));
            var above = await QueryAsync(c, null, $"{BoardSelect} AND {Before} ORDER BY p.points, p.updated_ms DESC, p.playfab_id DESC LIMIT @n",
                r => (Player(r), r.GetInt32(3)), values);
            for (int i = 0; i < above.Count; i++) rows.TryAdd(rank - 1 - i, new BoardRow(above[i].Item1, rank - 1 - i, above[i].Item2));
            var self = await QueryAsync(c, null, $"{BoardSelect} AND p.playfab_id = @me", r => Player(r), values);
            rows.TryAdd(rank, new BoardRow(self[0], rank, mine[0].Item1));
            var below = await QueryAsync(c, null, $"{BoardSelect} AND NOT {Before} AND p.playfab_id <> @me ORDER BY {BoardOrder} LIMIT @n",
                r => (Player(r), r.GetInt32(3)), values);
            for (int i = 0; i < below.Count; i++) rows.TryAdd(rank + 1 + i, new BoardRow(below[i].Item1, rank + 1 + i, below[i].Item2));
        }
        return [.. rows.Values.OrderBy(r => r.Position)];
    }

    /// <summary>A week's board from the top, for its archive file.</summary>
    public async Task<List<(string id, int points)>> ArchiveAsync(int tier, int week, int limit)
    {
        await using Lease lease = await ReadAsync();
        DbConnection c = lease.C;
        return await QueryAsync(c, null, $"SELECT p.playfab_id, p.points FROM points p WHERE p.tier = @t AND p.week = @w ORDER BY {BoardOrder} LIMIT @n",
            r => (r.GetString(0), r.GetInt32(1)), ("@t", tier), ("@w", week), ("@n", limit));
    }

    // ---- upkeep ----

    /// <summary>Drops expired sessions, rate windows older than the current one and change ids past their keeping.</summary>
    public async Task<int> HousekeepAsync(long now, long oldWindow, long changesBefore)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        int removed = await ExecuteAsync(c, null, "DELETE FROM sessions WHERE expires_ms <= @now", ("@now", now));
        removed += await ExecuteAsync(c, null, "DELETE FROM rate_windows WHERE window_ms < @w", ("@w", oldWindow));
        removed += await ExecuteAsync(c, null, "DELETE FROM score_changes WHERE applied_ms < @c", ("@c", changesBefore));
        return removed;
    }

    /// <summary>Accounts with a custom id and a replay each, written in one transaction: for benchmarks and tests.</summary>
    public async Task SeedAsync(IEnumerable<(string id, string customIdHash, ReplayRow replay)> players)
    {
        await using Lease lease = await WriteAsync(data);
        DbConnection c = lease.C;
        await using DbTransaction t = await c.BeginTransactionAsync(IsolationLevel.ReadCommitted);
        foreach (var (id, hash, replay) in players)
        {
            await ExecuteAsync(c, t, "INSERT INTO accounts (playfab_id, created_ms) VALUES (@id, @now)", ("@id", id), ("@now", replay.UpdatedMs));
            await ExecuteAsync(c, t, "INSERT INTO identities (kind, key_hash, playfab_id) VALUES ('custom', @h, @id)", ("@h", hash), ("@id", id));
            await ExecuteAsync(c, t,
                "INSERT INTO replays (playfab_id, power, game, time_ms, distance, car_id, pick, updated_ms) VALUES (@id, @p, @g, @t, @d, @c, @k, @u)",
                ("@id", id), ("@p", replay.Power), ("@g", replay.Game), ("@t", replay.TimeMs), ("@d", replay.Distance), ("@c", replay.CarId), ("@k", replay.Pick), ("@u", replay.UpdatedMs));
        }
        await t.CommitAsync();
    }
}
