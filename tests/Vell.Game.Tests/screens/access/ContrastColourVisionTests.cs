using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>
/// Whether a price can be paid shows to every eye: the affordable and unaffordable looks of the game's buttons stay
/// far apart (CIE76 ΔE of at least 20) under simulated protanopia, deuteranopia and tritanopia (Machado, Oliveira and
/// Fernandes 2009, full severity), and every diamond price carries the diamond.
/// </summary>
public sealed class ContrastColourVisionTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    // The earlier look told the two states by hue alone: light mint against a mid grey. Red-blind and green-blind
    // eyes lose most of the difference; a grey stays itself under every simulation.
    [Theory]
    [InlineData("none", 43.1, 0x5CC9A0, 0xA7A19A)]
    [InlineData("protanopia", 16.2, 0x5CC9A0, 0xA7A19A)]
    [InlineData("deuteranopia", 6.3, 0x5CC9A0, 0xA7A19A)]
    [InlineData("tritanopia", 46.0, 0x5CC9A0, 0xA7A19A)]
    [InlineData("protanopia", 0.0, 0x808080, 0x808080)]
    public void The_simulation_folds_hue_differences_as_the_eye_does(string simulation, double expected, uint one, uint other)
    {
        var m = ColourVision.Simulations.Single(s => s.name == simulation).matrix;
        Assert.Equal(expected, ColourVision.DeltaE(Palette.Hex(one), Palette.Hex(other), m), 0.15);
        var grey = Palette.Hex(0x808080);
        Assert.Equal(ColourVision.Lab(grey, ColourVision.Simulations[0].matrix).L, ColourVision.Lab(grey, m).L, 0.5);
    }

    // The colour a button's picture shows: its fill times its tint.
    static Color Fill(Image image)
    {
        var fill = Palette.PictureFill(image.sprite) ?? throw new InvalidOperationException(image.gameObject.path + " has no single fill");
        return new Color(fill.r * image.color.r, fill.g * image.color.g, fill.b * image.color.b, 1f);
    }

    static string Shop(string card) => ObjectPaths.Popups + "ShopPopup/Popup/Panel/Scroll/Viewport/Content/" + card;

    [Fact]
    public void Affordable_and_unaffordable_prices_stay_apart_under_every_colour_vision()
    {
        run.AddFloors(1);
        run.SetCash(0);
        run.SetDiamonds(0);
        run.Click(ObjectPaths.ShopButton);
        run.Advance(1);
        var price = run.host.Find<Image>(Shop("CoinSection/Cards") + "/" + CoinCard() + "/PriceButton");
        var poorDiamond = (fill: Fill(price), ink: CaptionColour(price));
        run.SetDiamonds(100_000);
        run.Advance(0.2);
        var richDiamond = (fill: Fill(price), ink: CaptionColour(price));
        run.host.PressBack();
        run.Advance(0.6);

        run.Click(ObjectPaths.Floor(0) + "UpgradeButton");
        run.Advance(1);
        var upgrade = run.host.Find<Image>(ObjectPaths.KitchenPanel + "UpgradeButton");
        var poorCash = (fill: Fill(upgrade), ink: CaptionColour(upgrade));
        run.SetCash(1e12);
        run.Advance(0.5);
        var richCash = (fill: Fill(upgrade), ink: CaptionColour(upgrade));

        foreach (var (name, m) in ColourVision.Simulations)
            foreach (var (what, rich, poor) in new[] { ("diamond price", richDiamond, poorDiamond), ("cash price", richCash, poorCash) })
            {
                double fills = ColourVision.DeltaE(rich.fill, poor.fill, m);
                Assert.True(fills >= 20, $"{what} under {name}: the two fills are ΔE {fills:0.0} apart");
                // Lightness leads: the affordable look is the darker one, with light ink.
                Assert.True(ColourVision.Lab(rich.fill, m).L + 15 < ColourVision.Lab(poor.fill, m).L, $"{what} under {name}: affordable is not darker");
                Assert.NotEqual(rich.ink, poor.ink);
            }
    }

    [Fact]
    public void Every_diamond_price_carries_the_diamond()
    {
        run.AddFloors(1);
        run.Click(ObjectPaths.ShopButton);
        run.Advance(1);
        var content = run.host.Find(Shop("")[..^1])!;
        var diamondPrices = content.GetComponentsInChildren<PriceLook>(includeInactive: true);
        Assert.NotEmpty(diamondPrices);
        var barrier = run.host.Find(ObjectPaths.Barrier)!;
        var buttons = diamondPrices.Select(p => p.gameObject)
            .Concat([barrier.Find("Offer/UnlockDiamondButton")!, barrier.Find("Works/Process/SkipButton")!]);
        foreach (var button in buttons)
            Assert.True(button.Find("Diamond")?.GetComponent<Image>()?.sprite == "diamond", button.path + " has no diamond");
    }

    string CoinCard() => run.host.Find(Shop("CoinSection/Cards"))!.Children[0].name;

    static Color CaptionColour(Image button) => button.gameObject.Find("Label")!.GetComponent<Text>()!.color;
}
