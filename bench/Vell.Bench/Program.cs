using BenchmarkDotNet.Running;
using Vell.Bench.Cloud;

// "cloud-load" runs the load test of the cloud service (see CloudLoad); "crash-safety" kills the real program at
// random moments and checks the saves; "save-frames" shows what a slow save costs the frame; anything else goes to BenchmarkDotNet: every benchmark class in this
// assembly, picked with --filter, e.g. --filter '*Frame*'.
if (args is [CloudLoad.Command, .. var cloudArgs]) return await CloudLoad.RunAsync(cloudArgs);
if (args is ["crash-safety", .. var rest]) return Vell.Bench.Persistence.CrashSafety.Run(rest);
if (args is ["save-frames", .. var saveArgs]) return Vell.Bench.Persistence.SaveFrames.Run(saveArgs);
BenchmarkSwitcher.FromAssembly(typeof(CloudLoad).Assembly).Run(args);
return 0;
