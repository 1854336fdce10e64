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

    // Rows of the simulation matrices, applied to linear RGB.
    public static readonly (string name, float[,] matrix)[] Simulations =
    [
        ("none", new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deuteranopia", new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritanopia", new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    ];

    static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>CIE L*a*b* (D65) of a colour as seen through <paramref name="m"/>.</summary>
    public static (double L, double a, double b) Lab(Color c, float[,] m)
    {
        double r = Linear(c.r), g = Linear(c.g), bl = Linear(c.b);
        double R = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * bl, 0, 1);
        double G = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * bl, 0, 1);
        double B = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * bl, 0, 1);
        double x = (0.4124 * R + 0.3576 * G + 0.1805 * B) / 0.95047;
        double y = 0.2126 * R + 0.7152 * G + 0.0722 * B;
        double z = (0.0193 * R + 0.1192 * G + 0.9505 * B) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static double DeltaE(Color p, Color q, float[,] m)
    {
        var (l1, a1, b1) = Lab(p, m);
        var (l2, a2, b2) = Lab(q, m);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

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
        var m = Simulations.Single(s => s.name == simulation).matrix;
        Assert.Equal(expected, DeltaE(Palette.Hex(one), Palette.Hex(other), m), 0.15);
        var grey = Palette.Hex(0x808080);
        Assert.Equal(Lab(grey, Simulations[0].matrix).L, Lab(grey, m).L, 0.5);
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

        foreach (var (name, m) in Simulations)
            foreach (var (what, rich, poor) in new[] { ("diamond price", richDiamond, poorDiamond), ("cash price", richCash, poorCash) })
            {
                double fills = DeltaE(rich.fill, poor.fill, m);
                Assert.True(fills >= 20, $"{what} under {name}: the two fills are ΔE {fills:0.0} apart");
                // Lightness leads: the affordable look is the darker one, with light ink.
                Assert.True(Lab(rich.fill, m).L + 15 < Lab(poor.fill, m).L, $"{what} under {name}: affordable is not darker");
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
