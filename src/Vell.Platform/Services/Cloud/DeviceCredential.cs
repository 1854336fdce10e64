using System.Security.Cryptography;
using System.Text.Json;

namespace Vell.Platform.Services.Cloud;

/// <summary>
/// This device's way into its account: 256 random bits made at the first start and kept in a file of the data
/// folder that only its owner may read, with the id of the account the service made for it. Nothing else in
/// the game reads it: saves, exports and imports leave it alone, so the account outlives them, and a copy of
/// the folder on another machine is the same account.
/// </summary>
public sealed class DeviceCredential
{
    readonly string? file;
    readonly Lock gate = new();
    Stored? kept;

    sealed record Stored(string credential, string? userId);

    internal DeviceCredential(string? file) => this.file = file;

    /// <summary>Base64url text of 32 random bytes.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The credential, made and kept now when there is none yet.</summary>
    public string Secret
    {
        get
        {
            lock (gate)
            {
                kept ??= Read();
                if (kept is null)
                {
                    kept = new Stored(NewSecret(), null);
                    Write(kept);
                }
                return kept.credential;
            }
        }
    }

    /// <summary>The account the service made or keeps for this credential; none before the first sign-in.</summary>
    public string? UserId
    {
        get { lock (gate) return (kept ??= Read())?.userId; }
    }

    internal void Registered(string userId)
    {
        lock (gate)
        {
            var now = kept ?? Read();
            if (now is null || now.userId == userId) return;
            kept = now with { userId = userId };
            Write(kept);
        }
    }

    /// <summary>From now on this device reaches another account, with a credential the service has registered for it.</summary>
    internal void Replace(string credential, string userId)
    {
        lock (gate)
        {
            kept = new Stored(credential, userId);
            Write(kept);
        }
    }

    /// <summary>Forgets the credential; the next sign-in makes a new one, and with it a new account.</summary>
    internal void Forget()
    {
        lock (gate)
        {
            kept = null;
            try { if (file is not null && File.Exists(file)) File.Delete(file); }
            catch (IOException e) { Debug.LogWarning("Device credential not forgotten: " + e.GetType().Name); }
        }
    }

    Stored? Read()
    {
        if (file is null || !File.Exists(file)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(file));
            return s is { credential.Length: >= 43 } ? s : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Unreadable: the service cannot be asked for it again, so a new one (a new account) is all that helps.
            Debug.LogWarning("Device credential not read: " + e.GetType().Name);
            return null;
        }
    }

    void Write(Stored value)
    {
        if (file is null) return;
        try { OwnerOnlyFile.Write(file, JsonSerializer.Serialize(value)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("Device credential not kept: " + e.GetType().Name); }
    }
}

/// <summary>Files of secrets: readable by their owner only from the first byte, replaced whole.</summary>
internal static class OwnerOnlyFile
{
    public static void Write(string path, string text)
    {
        var temp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        // A temp file left by an older build may carry wider rights: set them before it takes the name.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}
