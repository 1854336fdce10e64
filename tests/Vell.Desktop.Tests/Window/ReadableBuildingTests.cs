using Vell.Desktop.Hosting;
using Vell.Desktop.Window;
using Vell.Platform.Rendering;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// A landscape window draws the restaurant larger, showing fewer floors, so that its smallest letters stay
/// readable: a late-game restaurant of 30 floors in each language, at the desktop sizes players meet most.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReadableBuildingTests(DisplayFixture display)
{
    const float SmallestReadable = 11f;

    public static TheoryData<int, int, string> Windows
    {
        get
        {
            var cases = new TheoryData<int, int, string>();
            foreach (var (width, height) in new[] { (1280, 720), (1366, 768) })
                foreach (var language in LanguageSelection.Identifiers) cases.Add(width, height, language);
            // A portrait window keeps the whole width of the building: nothing is zoomed there.
            cases.Add(540, 960, LanguageSelection.Identifiers[0]);
            return cases;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void The_smallest_letters_of_the_restaurant_are_at_least_11_pixels_tall(int width, int height, string language)
    {
        Skip.IfNot(display.Available, display.SkipReason);
        var window = display.Window!;
        using var game = new WindowGame(display);
        try
        {
            AtlasTests.Resize(width, height);
            game.Boot(WindowBench.Seed);
            LanguageSelection.SelectByIdentifier(language);
            // The daily reward and the like are closed as a player does: what is measured is the restaurant itself.
            for (int i = 0; i < 10 && OpenPopups.Any; i++)
            {
                Vell.Platform.Input.BackKey.Press();
                game.Draw(30);
            }
            game.Draw(30);
            Assert.Empty(OpenPopups.All);
            game.Shot($"readable-{width}x{height}-{language[^3..^1]}.png");

            Assert.True(float.IsFinite(window.smallestText), "no letters were drawn");
            Assert.True(window.smallestText >= SmallestReadable, $"the smallest letters are {window.smallestText:F1} pixels at {width}x{height} in {language}");
            float zoom = WorldView.main!.zoom;
            if (width < height) Assert.Equal(1f, zoom);
            else Assert.InRange(zoom, 1.3f, 1.7f);
        }
        finally
        {
            AtlasTests.Resize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        }
    }
}
