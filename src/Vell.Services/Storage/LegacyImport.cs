using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Vell.Services.Storage;

/// <summary>
/// Moves the data of the earlier single-file service (the JSON tree "database.json" and the logins of
/// "accounts.json") into the store once, at the first start that finds them, then renames the files aside.
/// A record the rules would refuse today is left out and named in the log; the renamed file keeps it.
/// </summary>
public static class LegacyImport
{
    public const string TreeFileName = "database.json";
    public const string AccountsFileName = "accounts.json";
    public const string ImportedSuffix = ".imported";

    public static async Task RunAsync(string dataDir, ICloudStore store, DatabaseRules rules, ILogger log, CancellationToken cancel = default)
    {
        var accountsPath = Path.Combine(dataDir, AccountsFileName);
        if (File.Exists(accountsPath))
        {
            var logins = JsonSerializer.Deserialize<Dictionary<string, string>>(await File.ReadAllTextAsync(accountsPath, cancel)) ?? new();
            foreach (var (login, uid) in logins)
                if (Keys.IsValidKey(uid)) await store.UserIdForLoginAsync(login, uid, cancel);
            File.Move(accountsPath, accountsPath + ImportedSuffix, overwrite: true);
            log.LogInformation("Imported {Count} logins from {File}.", logins.Count, AccountsFileName);
        }

        var treePath = Path.Combine(dataDir, TreeFileName);
        if (!File.Exists(treePath)) return;
        using var tree = JsonDocument.Parse(await File.ReadAllTextAsync(treePath, cancel));
        int imported = 0, skipped = 0;
        foreach (var kind in new[] { RecordKinds.Leaderboard, RecordKinds.Users })
        {
            if (tree.RootElement.ValueKind != JsonValueKind.Object || !tree.RootElement.TryGetProperty(kind, out var node) || node.ValueKind != JsonValueKind.Object) continue;
            foreach (var record in node.EnumerateObject().OrderBy(r => r.Name, StringComparer.Ordinal))
            {
                string uid = record.Name;
                var value = record.Value;
                var refusal = Keys.IsValidKey(uid) ? rules.CheckRecord(uid, kind, value) : Refusal.Invalid("The key cannot be a user id.");
                try
                {
                    if (refusal is null)
                    {
                        await TreeAccess.PutRecordAsync(store, kind, uid, value, cancel);
                        imported++;
                        continue;
                    }
                }
                catch (NameTakenException e) { refusal = Refusal.Invalid(e.Message); }
                skipped++;
                log.LogWarning("Not imported: {Kind}/{Uid}: {Reason}", kind, uid, refusal.Message);
            }
        }
        File.Move(treePath, treePath + ImportedSuffix, overwrite: true);
        log.LogInformation("Imported {Imported} records from {File}, {Skipped} left out; the file is kept as {File}{Suffix}.",
            imported, TreeFileName, skipped, TreeFileName, ImportedSuffix);
    }
}
