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

    public LocalizedEngineFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "vell-game-tests", Guid.NewGuid().ToString("N"));
        Clock = new FakeClock(Start);
        Engine = new Engine(new EngineOptions { DataPath = DataPath, Clock = Clock });
        Engine.RegisterScene(0, "Test", _ => { });
        Engine.Launch(0);
        LocalizationSettings.Reset();
    }

    public Engine Engine { get; }

    public FakeClock Clock { get; }

    public string DataPath { get; }

    public static Locale Locale(string code) => LocalizationSettings.AvailableLocales.GetLocale(code)!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(1f / 60f);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        LocalizationSettings.Reset();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
