using Raylib_cs;
using Vell.Game.Tests.Screens.Access;
using Vell.Platform;
using Vell.Platform.UI;
using GameColor = Vell.Platform.Color;

namespace Vell.Desktop.Tests.Window;

/// <summary>
/// On the window's own pictures: a diamond price the wallet cannot pay and the same price once it can stay at
/// least ΔE 20 apart under simulated protanopia, deuteranopia and tritanopia. The tour's pictures are also
/// written as those eyes see them, for looking at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ContrastColourVisionWindowTests : IDisposable
{
    const string Price = "PopupCanvas/ShopPopup/Popup/Panel/Scroll/Viewport/Content/CoinSection/Cards/";
    readonly DisplayFixture display;
    readonly WindowGame run;

    public ContrastColourVisionWindowTests(DisplayFixture display)
    {
        this.display = display;
        run = new WindowGame(display);
    }

    public void Dispose() => run.Dispose();

    GameManager Systems => WindowGame.Find("Systems").GetComponent<GameManager>()!;

    // The mean colour of a few pixels inside the price button, clear of its caption, its diamond and its rim.
    static GameColor Sample(Screenshot shot, GameObject button)
    {
        var rect = button.GetComponent<RectTransform>()!.rect;
        var (scale, offset) = CanvasSpace.Fit(shot.Width, shot.Height);
        int cx = (int)(offset.X + (rect.xMin + rect.width * 0.9f) * scale), cy = (int)(offset.Y + rect.center.Y * scale);
        float r = 0, g = 0, b = 0;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                var (pr, pg, pb) = shot.At(cx + dx, cy + dy);
                r += pr; g += pg; b += pb;
            }
        return new GameColor(r / 9 / 255f, g / 9 / 255f, b / 9 / 255f, 1f);
    }

    [SkippableFact]
    public void A_diamond_price_looks_unaffordable_to_every_eye_until_the_wallet_pays_it()
    {
        Skip.IfNot(display.Available, display.SkipReason);
        run.Boot();
        var game = Systems;
        game.UnlockKitchen();
        game.SetDiamond(-game.model.Database.diamond);
        run.Draw(10);
        run.Shot("vision-restaurant.png");
        WindowGame.Click(ObjectPaths.ShopButton);
        run.Draw(40);
        var button = WindowGame.Find(Price).Children[0].Find("PriceButton")!;
        run.Shot("vision-shop-poor.png");
        GameColor poor, rich;
        using (var shot = new Screenshot(Path.Combine(WindowGame.Shots, "vision-shop-poor.png"))) poor = Sample(shot, button);
        game.SetDiamond(100_000);
        run.Draw(10);
        run.Shot("vision-shop-rich.png");
        using (var shot = new Screenshot(Path.Combine(WindowGame.Shots, "vision-shop-rich.png"))) rich = Sample(shot, button);

        foreach (var (name, m) in ColourVision.Simulations)
        {
            double apart = ColourVision.DeltaE(poor, rich, m);
            Assert.True(apart >= 20, $"under {name} the two looks are ΔE {apart:0.0} apart ({poor} and {rich})");
        }
        foreach (var picture in new[] { "vision-restaurant.png", "vision-shop-poor.png", "vision-shop-rich.png" })
            foreach (var (name, m) in ColourVision.Simulations.Skip(1))
                WriteSimulated(Path.Combine(WindowGame.Shots, picture), name, m);
    }

    // A copy of a picture as an eye without one kind of cone sees it, beside the picture.
    internal static void WriteSimulated(string path, string name, float[,] m)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var seen = ColourVision.Simulate(new GameColor(c.R / 255f, c.G / 255f, c.B / 255f, 1f), m);
                    Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)(seen.r * 255 + 0.5f), (byte)(seen.g * 255 + 0.5f), (byte)(seen.b * 255 + 0.5f), (byte)255));
                }
            Assert.True(Raylib.ExportImage(image, Path.ChangeExtension(path, null) + "-" + name + ".png"));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
