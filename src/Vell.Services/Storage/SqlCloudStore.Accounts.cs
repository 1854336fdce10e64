/*
 * Stores who may sign in and which sessions are running: accounts with their device credentials
 * and provider identities, session families with their renewals, and one-time nonces. Each change
 * is a delegate given to WriteAsync, which commits all its statements together or none, so a check
 * and the write that rests on it belong in the same delegate. A delegate may be run again after a
 * transient database error, so it should touch nothing but the database. StartSessionAsync opens a
 * family, RotateAsync swaps its renewal for the next, and the family's ended flag stops them all
 * at once.
 */
using System.Data.Common;
using System.Globalization;

namespace Vell.Services.Storage;

// The accounts and sessions, on the same writer as the records.
public abstract partial class SqlCloudStore
{
    /// <summary>
    /// Whole Unix seconds, the unit of the time columns here, so anything compared with them must
    /// be converted with ToUnixTimeSeconds.
    /// </summary>
    static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// An existing account is left as it is, with its first created_at, so callers need not check
    /// for one.
    /// </summary>
    static async Task AddAccountAsync(DbConnection c, DbTransaction t, string userId, CancellationToken k) =>
        await ExecuteAsync(c, t, "INSERT INTO player_accounts (user_id, created_at) VALUES (@u, @t) ON CONFLICT (user_id) DO NOTHING", k,
            ("@u", userId), ("@t", Now()));

    /// <summary>
    /// Gives the account behind a device secret; an unknown hash gets a new account under newUserId
    /// together with its credential, in one transaction. Null means the credential was revoked.
    /// </summary>
    public async Task<string?> DeviceAccountAsync(string secretHash, string newUserId, CancellationToken cancel = default)
    {
        var found = await WriteAsync(async (c, t, k) =>
        {
            var rows = await QueryAsync(c, t, "SELECT user_id, revoked FROM device_credentials WHERE secret_hash = @h",
                r => (user: r.GetString(0), revoked: r.GetInt32(1) != 0), k, ("@h", secretHash));
            // A revoked row still counts as found: the answer is null, and the secret does not
            // start a second account.
            if (rows.Count > 0) return rows[0].revoked ? null : rows[0].user;
            await AddAccountAsync(c, t, newUserId, k);
            await ExecuteAsync(c, t, "INSERT INTO device_credentials (secret_hash, user_id, created_at, revoked) VALUES (@h, @u, @t, 0)", k,
                ("@h", secretHash), ("@u", newUserId), ("@t", Now()));
            return newUserId;
        });
        return (string?)found;
    }

    /// <summary>
    /// False when the hash is already stored, for whichever account and even if revoked; that row
    /// keeps its owner and its revoked flag.
    /// </summary>
    public async Task<bool> AddDeviceCredentialAsync(string secretHash, string userId, CancellationToken cancel = default)
    {
        // The row count travels as a boxed int, so it must be unboxed as int below; a direct cast
        // to long would throw.
        var added = await WriteAsync(async (c, t, k) => (object?)await ExecuteAsync(c, t,
            "INSERT INTO device_credentials (secret_hash, user_id, created_at, revoked) VALUES (@h, @u, @t, 0) ON CONFLICT (secret_hash) DO NOTHING", k,
            ("@h", secretHash), ("@u", userId), ("@t", Now())));
        return (int)added! > 0;
    }

    /// <summary>
    /// The row must match both hash and user, so one account cannot revoke another's credential; a
    /// mismatch gives false. The row is kept, because DeviceAccountAsync needs it to tell revoked
    /// from unknown.
    /// </summary>
    public async Task<bool> RevokeDeviceCredentialAsync(string secretHash, string userId, CancellationToken cancel = default)
    {
        var changed = await WriteAsync((c, t, k) => ExecuteAsync(c, t, "UPDATE device_credentials SET revoked = 1 WHERE secret_hash = @h AND user_id = @u", k,
            ("@h", secretHash), ("@u", userId)));
        return (int)changed! > 0;
    }

    /// <summary>
    /// ReadLink reads these by position and InsertLinkAsync lists its values in the same order, so
    /// change all three together.
    /// </summary>
    static readonly string LinkColumns = "issuer, subject, provider, user_id, email";

    static IdentityLink ReadLink(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4));

    static async Task<IdentityLink?> LinkOfAsync(DbConnection c, DbTransaction? t, string issuer, string subject, CancellationToken k) =>
        (await QueryAsync(c, t, $"SELECT {LinkColumns} FROM identity_links WHERE issuer = @i AND subject = @s", ReadLink, k, ("@i", issuer), ("@s", subject)))
            .FirstOrDefault();

    /// <summary>
    /// The scalar is null when no row matches, which is what makes this false.
    /// </summary>
    static async Task<bool> HasProviderAsync(DbConnection c, DbTransaction t, string userId, string provider, CancellationToken k) =>
        await ScalarAsync(c, t, "SELECT 1 FROM identity_links WHERE user_id = @u AND provider = @p", k, ("@u", userId), ("@p", provider)) is not null;

    static Task<int> InsertLinkAsync(DbConnection c, DbTransaction t, IdentityLink link, CancellationToken k) => ExecuteAsync(c, t,
        $"INSERT INTO identity_links ({LinkColumns}, linked_at) VALUES (@i, @s, @p, @u, @e, @t)", k,
        ("@i", link.Issuer), ("@s", link.Subject), ("@p", link.Provider), ("@u", link.UserId), ("@e", link.Email), ("@t", Now()));

    /// <summary>
    /// Finds or makes the account for a provider identity. A known link decides by itself;
    /// otherwise linkTo gets the identity if it has none from that provider yet, and newUserId if
    /// it has. The UserId inside identity is not used.
    /// </summary>
    public async Task<string> IdentityAccountAsync(IdentityLink identity, string? linkTo, string newUserId, CancellationToken cancel = default)
    {
        var id = await WriteAsync(async (c, t, k) =>
        {
            if (await LinkOfAsync(c, t, identity.Issuer, identity.Subject, k) is { } known)
            {
                // The provider may have a new address for the same person.
                await ExecuteAsync(c, t, "UPDATE identity_links SET email = @e WHERE issuer = @i AND subject = @s", k,
                    ("@e", identity.Email), ("@i", identity.Issuer), ("@s", identity.Subject));
                return known.UserId;
            }
            // Example: linkTo "A" already holds another subject of the same provider, so the
            // identity goes to newUserId and A stays unchanged.
            string owner = linkTo is not null && !await HasProviderAsync(c, t, linkTo, identity.Provider, k) ? linkTo : newUserId;
            // The owner may be an existing account or a new one; the insert does nothing for the
            // former.
            await AddAccountAsync(c, t, owner, k);
            await InsertLinkAsync(c, t, identity with { UserId = owner }, k);
            return owner;
        });
        return (string)id!;
    }

    /// <summary>
    /// Links an identity to the account named in identity.UserId. Unlike IdentityAccountAsync it
    /// creates no substitute account on a clash but reports it, and it leaves the stored email of a
    /// known link alone.
    /// </summary>
    public async Task<LinkOutcome> LinkIdentityAsync(IdentityLink identity, CancellationToken cancel = default)
    {
        var outcome = await WriteAsync(async (c, t, k) =>
        {
            // The identity's own link is checked before the provider; otherwise linking the same
            // identity twice would answer ProviderTaken instead of AlreadyLinked.
            if (await LinkOfAsync(c, t, identity.Issuer, identity.Subject, k) is { } known)
                return known.UserId == identity.UserId ? LinkOutcome.AlreadyLinked : LinkOutcome.OtherAccount;
            if (await HasProviderAsync(c, t, identity.UserId, identity.Provider, k)) return LinkOutcome.ProviderTaken;
            await AddAccountAsync(c, t, identity.UserId, k);
            await InsertLinkAsync(c, t, identity, k);
            // The cast makes object the delegate's result type, so the enum values of the other
            // returns are boxed too.
            return (object)LinkOutcome.Linked;
        });
        return (LinkOutcome)outcome!;
    }

    /// <summary>
    /// Removes a provider from an account unless nothing else would be left to sign in with; count
    /// and delete share a transaction.
    /// </summary>
    public async Task<UnlinkOutcome> UnlinkIdentityAsync(string userId, string provider, CancellationToken cancel = default)
    {
        var outcome = await WriteAsync(async (c, t, k) =>
        {
            if (!await HasProviderAsync(c, t, userId, provider, k)) return UnlinkOutcome.NotLinked;
            // Counts what would remain: unrevoked devices plus links to other providers. With no
            // device and only this provider the sum is 0 and the link stays; one unrevoked device
            // makes it 1 and the link goes.
            var others = await ScalarAsync(c, t, """
                SELECT (SELECT COUNT(*) FROM device_credentials WHERE user_id = @u AND revoked = 0)
                     + (SELECT COUNT(*) FROM identity_links WHERE user_id = @u AND provider <> @p)
                """, k, ("@u", userId), ("@p", provider));
            if (Convert.ToInt64(others, CultureInfo.InvariantCulture) == 0) return UnlinkOutcome.LastWayIn;
            await ExecuteAsync(c, t, "DELETE FROM identity_links WHERE user_id = @u AND provider = @p", k, ("@u", userId), ("@p", provider));
            return (object)UnlinkOutcome.Unlinked;
        });
        return (UnlinkOutcome)outcome!;
    }

    /// <summary>
    /// Revoked devices are left out, as in UnlinkIdentityAsync's count. An unknown user gives 0 and
    /// an empty list.
    /// </summary>
    public async Task<WaysIn> WaysInAsync(string userId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var devices = await ScalarAsync(connection, null, "SELECT COUNT(*) FROM device_credentials WHERE user_id = @u AND revoked = 0", cancel, ("@u", userId));
        var links = await QueryAsync(connection, null, $"SELECT {LinkColumns} FROM identity_links WHERE user_id = @u ORDER BY provider", ReadLink, cancel, ("@u", userId));
        return new WaysIn(Convert.ToInt32(devices, CultureInfo.InvariantCulture), links);
    }

    /// <summary>
    /// Family and first renewal are committed together, so no session exists without a renewal to
    /// continue it.
    /// </summary>
    public Task StartSessionAsync(SessionFacts session, string renewalHash, DateTimeOffset expiresAt, CancellationToken cancel = default) =>
        WriteAsync(async (c, t, k) =>
        {
            await ExecuteAsync(c, t, "INSERT INTO session_families (family_id, user_id, email, provider, created_at, ended) VALUES (@f, @u, @e, @p, @t, 0)", k,
                ("@f", session.FamilyId), ("@u", session.UserId), ("@e", session.Email), ("@p", session.Provider), ("@t", Now()));
            return await ExecuteAsync(c, t, "INSERT INTO session_renewals (secret_hash, family_id, expires_at, used) VALUES (@h, @f, @x, 0)", k,
                ("@h", renewalHash), ("@f", session.FamilyId), ("@x", expiresAt.ToUnixTimeSeconds()));
        });

    /// <summary>
    /// Trades a renewal for the next one. Unknown, expired or ended gives Ended without facts; a
    /// second hand-in gives Reused and ends the family; otherwise nextHash is stored and the answer
    /// is Rotated.
    /// </summary>
    public async Task<(RenewalOutcome outcome, SessionFacts? session)> RotateAsync(string renewalHash, string nextHash, DateTimeOffset nextExpiresAt,
        DateTimeOffset now, CancellationToken cancel = default)
    {
        var result = await WriteAsync(async (c, t, k) =>
        {
            var rows = await QueryAsync(c, t, """
                SELECT f.family_id, f.user_id, f.email, f.provider, f.ended, r.used, r.expires_at
                FROM session_renewals r JOIN session_families f ON f.family_id = r.family_id WHERE r.secret_hash = @h
                """, r => (facts: new SessionFacts(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ended: r.GetInt32(4) != 0,
                    used: r.GetInt32(5) != 0, expires: r.GetInt64(6)), k, ("@h", renewalHash));
            // Each return boxes the same tuple type, because the unboxing at the end accepts no
            // other.
            if (rows.Count == 0) return (object)(RenewalOutcome.Ended, (SessionFacts?)null);
            var row = rows[0];
            // A renewal is already expired in the second it names: expires 1000 at now 1000 is
            // Ended. This comes before the reuse check, so an expired renewal does not end its
            // family.
            if (row.ended || row.expires <= now.ToUnixTimeSeconds()) return (RenewalOutcome.Ended, (SessionFacts?)null);
            // Only the first hand-in of a renewal finds it unused; the update decides, so two at once cannot both win.
            int taken = await ExecuteAsync(c, t, "UPDATE session_renewals SET used = 1 WHERE secret_hash = @h AND used = 0", k, ("@h", renewalHash));
            // row.used catches an earlier hand-in; taken is 0 when another transaction used the
            // renewal after the read above.
            if (row.used || taken == 0)
            {
                // Example: A was traded for B and A comes again; the family ends, so B is refused
                // too. Reuse is returned rather than thrown, since an exception would roll this
                // update back.
                await ExecuteAsync(c, t, "UPDATE session_families SET ended = 1 WHERE family_id = @f", k, ("@f", row.facts.FamilyId));
                return (RenewalOutcome.Reused, (SessionFacts?)row.facts);
            }
            await ExecuteAsync(c, t, "INSERT INTO session_renewals (secret_hash, family_id, expires_at, used) VALUES (@h, @f, @x, 0)", k,
                ("@h", nextHash), ("@f", row.facts.FamilyId), ("@x", nextExpiresAt.ToUnixTimeSeconds()));
            return (object)(RenewalOutcome.Rotated, (SessionFacts?)row.facts);
        });
        return ((RenewalOutcome, SessionFacts?))result!;
    }

    /// <summary>
    /// Ends the family of any stored renewal, even a used or expired one, and returns its facts;
    /// null for an unknown hash.
    /// </summary>
    public async Task<SessionFacts?> EndSessionAsync(string renewalHash, CancellationToken cancel = default)
    {
        var ended = await WriteAsync(async (c, t, k) =>
        {
            var rows = await QueryAsync(c, t, """
                SELECT f.family_id, f.user_id, f.email, f.provider
                FROM session_renewals r JOIN session_families f ON f.family_id = r.family_id WHERE r.secret_hash = @h
                """, r => new SessionFacts(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), k, ("@h", renewalHash));
            if (rows.Count == 0) return null;
            await ExecuteAsync(c, t, "UPDATE session_families SET ended = 1 WHERE family_id = @f", k, ("@f", rows[0].FamilyId));
            return rows[0];
        });
        return (SessionFacts?)ended;
    }

    public Task AddNonceAsync(string nonceHash, DateTimeOffset expiresAt, CancellationToken cancel = default) => WriteAsync(async (c, t, k) =>
    {
        // Clears out expired nonces on each add. One that expires at 100 is refused by
        // TakeNonceAsync from 100 and deleted here from 101.
        await ExecuteAsync(c, t, "DELETE FROM sign_in_nonces WHERE expires_at < @n", k, ("@n", Now()));
        return await ExecuteAsync(c, t, "INSERT INTO sign_in_nonces (nonce_hash, expires_at) VALUES (@h, @x)", k, ("@h", nonceHash), ("@x", expiresAt.ToUnixTimeSeconds()));
    });

    /// <summary>
    /// The delete is both check and use, so of two calls with the same nonce only one counts a row.
    /// Unknown, expired and already taken all give false.
    /// </summary>
    public async Task<bool> TakeNonceAsync(string nonceHash, DateTimeOffset now, CancellationToken cancel = default)
    {
        var taken = await WriteAsync((c, t, k) => ExecuteAsync(c, t, "DELETE FROM sign_in_nonces WHERE nonce_hash = @h AND expires_at > @n", k,
            ("@h", nonceHash), ("@n", now.ToUnixTimeSeconds())));
        return (int)taken! > 0;
    }

    public async Task<bool> SessionLiveAsync(string familyId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var ended = await ScalarAsync(connection, null, "SELECT ended FROM session_families WHERE family_id = @f", cancel, ("@f", familyId));
        // No row means an unknown family, which is not live. Only the family's flag counts here,
        // not the expiry of its renewals.
        return ended is not null && Convert.ToInt32(ended, CultureInfo.InvariantCulture) == 0;
    }
}
