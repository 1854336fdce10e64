/*
 * Reads two JSON files from the data directory, logins first and then records, and writes their
 * contents through the store. Each file is renamed only after its last entry has been handled, so
 * an exception or cancellation partway leaves it in place and the next run goes through it again
 * from the top. A run that fails on the records does not repeat the logins, whose file has its new
 * name by then.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Vell.Services.Storage;

/// <summary>
/// Moves the data of the earlier single-file service (the JSON tree "database.json" and the logins of
/// "accounts.json") into the store once, at the first start that finds them, then renames the files aside.
/// A record the rules would refuse today is left out and named in the log; the renamed file keeps it.
/// </summary>
public static partial class LegacyImport
{
    public const string TreeFileName = "database.json";
    public const string AccountsFileName = "accounts.json";
    public const string ImportedSuffix = ".imported";

    public static async Task RunAsync(string dataDir, ICloudStore store, DatabaseRules rules, ILogger log, CancellationToken cancel = default)
    {
        var accountsPath = Path.Combine(dataDir, AccountsFileName);
        if (File.Exists(accountsPath))
        {
            // A file holding only the JSON literal null gives an empty dictionary; malformed JSON
            // throws before anything is renamed.
            var logins = JsonSerializer.Deserialize<Dictionary<string, string>>(await File.ReadAllTextAsync(accountsPath, cancel)) ?? new();
            foreach (var (login, uid) in logins)
                if (Keys.IsValidKey(uid)) await store.UserIdForLoginAsync(login, uid, cancel);
            File.Move(accountsPath, accountsPath + ImportedSuffix, overwrite: true);
            // Counts the logins read, including those passed over for an invalid user id.
            ImportedLogins(log, logins.Count, AccountsFileName);
        }

        var treePath = Path.Combine(dataDir, TreeFileName);
        if (!File.Exists(treePath)) return;
        using var tree = JsonDocument.Parse(await File.ReadAllTextAsync(treePath, cancel));
        int imported = 0, skipped = 0;
        foreach (var kind in new[] { RecordKinds.Leaderboard, RecordKinds.Users })
        {
            // A kind that is missing or not an object adds to neither count.
            if (tree.RootElement.ValueKind != JsonValueKind.Object || !tree.RootElement.TryGetProperty(kind, out var node) || node.ValueKind != JsonValueKind.Object) continue;
            // Order decides name clashes: if "a1" and "b2" carry the same name, "a1" is stored
            // first and "b2" is skipped.
            foreach (var record in node.EnumerateObject().OrderBy(r => r.Name, StringComparer.Ordinal))
            {
                string uid = record.Name;
                var value = record.Value;
                var refusal = Keys.IsValidKey(uid) ? rules.CheckRecord(uid, kind, value) : Refusal.Invalid("The key cannot be a user id.");
                // A record that passed the rules can still be refused on writing, for its name or
                // total; that skips only this record, while other exceptions end the run.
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
                catch (TotalRefusedException e) { refusal = Refusal.Invalid(e.Message); }
                skipped++;
                NotImported(log, kind, uid, refusal.Message);
            }
        }
        // Skipped records do not hold this back, so later starts will not retry them.
        File.Move(treePath, treePath + ImportedSuffix, overwrite: true);
        ImportedRecords(log, imported, TreeFileName, skipped, ImportedSuffix);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Imported {Count} logins from {File}.")]
    static partial void ImportedLogins(ILogger log, int count, string file);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Not imported: {Kind}/{Uid}: {Reason}")]
    static partial void NotImported(ILogger log, string kind, string uid, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Imported {Imported} records from {File}, {Skipped} left out; the file is kept as {File}{Suffix}.")]
    static partial void ImportedRecords(ILogger log, int imported, string file, int skipped, string suffix);
}
