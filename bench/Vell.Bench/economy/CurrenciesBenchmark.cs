using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Vell.Bench.Economy;

/// <summary>The short amount format over amounts from below a thousand to past the last suffix.</summary>
[MemoryDiagnoser]
public class CurrenciesBenchmark
{
    [Params(512.5, 12345.0, 2.5e9, 7.77e45, 2e93, 9.99e170, 1e172)]
    public double Amount;

    [GlobalSetup]
    public void Setup() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    [Benchmark]
    public string Convert() => GameUtilities.Currencies.Convert(Amount);
}
