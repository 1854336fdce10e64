using BenchmarkDotNet.Running;
using Vell.Bench.Cloud;

// "cloud-load" runs the load test of the cloud service (see CloudLoad); anything else goes to BenchmarkDotNet:
// every benchmark class in this assembly, picked with --filter, e.g. --filter '*Frame*'.
if (args.Length > 0 && args[0] == CloudLoad.Command) return await CloudLoad.RunAsync(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(CloudLoad).Assembly).Run(args);
return 0;
