using BenchmarkDotNet.Running;
using Vell.Bench.Cloud;

// "cloud-load" runs the load test of the cloud service (see CloudLoad); "crash-safety" kills the real program at
// random moments and checks the saves; anything else goes to BenchmarkDotNet: every benchmark class in this
// assembly, picked with --filter, e.g. --filter '*Frame*'.
if (args is [CloudLoad.Command, .. var cloudArgs]) return await CloudLoad.RunAsync(cloudArgs);
if (args is ["crash-safety", .. var rest]) return Vell.Bench.Persistence.CrashSafety.Run(rest);
BenchmarkSwitcher.FromAssembly(typeof(CloudLoad).Assembly).Run(args);
return 0;
