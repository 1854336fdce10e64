using BenchmarkDotNet.Running;

// crash-safety kills the real program at random moments and checks the saves; everything else is
// BenchmarkDotNet: pick with --filter, e.g. --filter '*Frame*'.
if (args is ["crash-safety", .. var rest]) return Vell.Bench.Persistence.CrashSafety.Run(rest);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
