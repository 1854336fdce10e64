namespace Vell.Services.Storage;

/// <summary>A signed-in session: the holder it was started for and how they came in.</summary>
public sealed record SessionFacts(string FamilyId, string UserId, string Email, string Provider);

/// <summary>What became of a renewal handed in.</summary>
public enum RenewalOutcome
{
    /// <summary>Taken: a new renewal replaces it in the same family.</summary>
    Rotated,
    /// <summary>Unknown, expired, or of a family that has ended.</summary>
    Ended,
    /// <summary>Handed in a second time: someone holds a copy, so the whole family ends.</summary>
    Reused,
}

/// <summary>A provider identity linked to an account.</summary>
public sealed record IdentityLink(string Issuer, string Subject, string Provider, string UserId, string Email);

/// <summary>How an account can be reached: its live device credentials and its linked identities.</summary>
public sealed record WaysIn(int Devices, IReadOnlyList<IdentityLink> Identities);

public enum LinkOutcome { Linked, AlreadyLinked, OtherAccount, ProviderTaken }

public enum UnlinkOutcome { Unlinked, NotLinked, LastWayIn }

/// <summary>
/// The accounts the service hands out and the sessions it has started. Secrets are kept only as hashes.
/// Every call that changes something is one transaction.
/// </summary>
public interface IAccountStore
{
    /// <summary>The account of a device credential, made (with <paramref name="newUserId"/>) on its first use; null once revoked.</summary>
    Task<string?> DeviceAccountAsync(string secretHash, string newUserId, CancellationToken cancel = default);

    /// <summary>Registers a credential for an existing account; false when the credential is known already.</summary>
    Task<bool> AddDeviceCredentialAsync(string secretHash, string userId, CancellationToken cancel = default);

    /// <summary>The credential no longer signs anyone in; false when it was not one of <paramref name="userId"/>'s.</summary>
    Task<bool> RevokeDeviceCredentialAsync(string secretHash, string userId, CancellationToken cancel = default);

    /// <summary>
    /// The account an identity reaches: the one it is linked to; else <paramref name="linkTo"/> (when that account
    /// has no identity of this provider yet), else a new account made with <paramref name="newUserId"/>; the identity
    /// is linked to it either way.
    /// </summary>
    Task<string> IdentityAccountAsync(IdentityLink identity, string? linkTo, string newUserId, CancellationToken cancel = default);

    /// <summary>Links an identity to <paramref name="identity"/>'s account unless another account holds it or the account has one of that provider.</summary>
    Task<LinkOutcome> LinkIdentityAsync(IdentityLink identity, CancellationToken cancel = default);

    /// <summary>Removes the account's identity of a provider, only when another way in remains.</summary>
    Task<UnlinkOutcome> UnlinkIdentityAsync(string userId, string provider, CancellationToken cancel = default);

    Task<WaysIn> WaysInAsync(string userId, CancellationToken cancel = default);

    /// <summary>Starts a family with its first renewal.</summary>
    Task StartSessionAsync(SessionFacts session, string renewalHash, DateTimeOffset expiresAt, CancellationToken cancel = default);

    /// <summary>Takes a renewal and puts <paramref name="nextHash"/> in its place; a second use of one ends its family.</summary>
    Task<(RenewalOutcome outcome, SessionFacts? session)> RotateAsync(string renewalHash, string nextHash, DateTimeOffset nextExpiresAt, DateTimeOffset now,
        CancellationToken cancel = default);

    /// <summary>Ends the family of a renewal (any of its generations); the session when there was one.</summary>
    Task<SessionFacts?> EndSessionAsync(string renewalHash, CancellationToken cancel = default);

    /// <summary>Keeps a nonce handed to the game for one sign-in at the provider (and forgets those past their time).</summary>
    Task AddNonceAsync(string nonceHash, DateTimeOffset expiresAt, CancellationToken cancel = default);

    /// <summary>Uses a nonce up: true only the first time, and only before it expires.</summary>
    Task<bool> TakeNonceAsync(string nonceHash, DateTimeOffset now, CancellationToken cancel = default);

    /// <summary>Whether a family is still live: its access tokens are refused from the moment it ends.</summary>
    Task<bool> SessionLiveAsync(string familyId, CancellationToken cancel = default);
}
