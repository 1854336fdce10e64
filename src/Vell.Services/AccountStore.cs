using System.Security.Cryptography;
using System.Text.Json;

namespace Vell.Services;

/// <summary>
/// The accounts of the authentication service: one stable user id per provider and e-mail, plus anonymous
/// accounts. Kept in a JSON file in the data folder, rewritten whole on each new account.
/// </summary>
public sealed class AccountStore
{
    public const string FileName = "accounts.json";
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    readonly string path;
    readonly Lock gate = new();
    readonly Dictionary<string, string> byLogin;

    public AccountStore(string dataDir)
    {
        path = Path.Combine(dataDir, FileName);
        byLogin = File.Exists(path)
            ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new()
            : new();
    }

    /// <summary>The user id of a provider's account, made on its first sign-in.</summary>
    public string UserIdFor(string provider, string email)
    {
        var login = provider + "|" + email.ToLowerInvariant();
        lock (gate)
        {
            if (byLogin.TryGetValue(login, out var id)) return id;
            id = NewUserId();
            byLogin[login] = id;
            Save();
            return id;
        }
    }

    /// <summary>A fresh anonymous account; it is not remembered, as a new anonymous sign-in is a new user.</summary>
    public static string NewAnonymousUserId() => NewUserId();

    static string NewUserId() => RandomNumberGenerator.GetString(Alphabet, 28);

    void Save() => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(byLogin));
}
