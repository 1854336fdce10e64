using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.Localization;

namespace Vell.Game.Tests.Shell;

/// <summary>
/// A run with a temporary data folder (fresh preferences), a fake clock and the shipped string tables,
/// with no language selected yet.
/// </summary>
public sealed class LocalizedEngineFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 15, 9, 26);

    readonly TestEngine run = new TestEngine(Start).WithEmptyScene();

    public LocalizedEngineFixture() => LocalizationSettings.Reset();

    public Engine Engine => run.Engine;

    public FakeClock Clock => run.Clock;

    public string DataPath => run.DataPath;

    public static Locale Locale(string code) => LocalizationSettings.AvailableLocales.GetLocale(code)!;

    public void Frames(int n) => run.Frames(n);

    public void Dispose()
    {
        run.Dispose();
        LocalizationSettings.Reset();
    }
}
