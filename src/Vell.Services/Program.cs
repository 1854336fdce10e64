using Vell.Services;

// Standalone: dotnet run --project src/Vell.Services -- --urls http://127.0.0.1:5080 --data-dir DIR [--web-client-id ID]
string? Option(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var dataDir = Option("--data-dir") ?? Path.Combine(Environment.CurrentDirectory, "cloud-data");
var clientId = Option("--web-client-id") ?? WebClientIdSetting.FromAssets(Path.Combine(AppContext.BaseDirectory, "assets", "config", "cloud.json"));
if (string.IsNullOrWhiteSpace(clientId))
{
    Console.Error.WriteLine("No web client id: pass --web-client-id or ship assets/config/cloud.json.");
    return 2;
}

await using var service = await CloudService.StartAsync(new CloudServiceOptions
{
    DataDir = Path.GetFullPath(dataDir),
    Url = Option("--urls") ?? "http://127.0.0.1:5080",
    WebClientId = clientId,
});
Console.WriteLine($"Vell services listening on {service.Address} (data in {Path.GetFullPath(dataDir)})");
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
try { await Task.Delay(Timeout.Infinite, stop.Token); }
catch (OperationCanceledException) { }
return 0;
