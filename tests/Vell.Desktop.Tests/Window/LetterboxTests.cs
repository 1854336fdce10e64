/*
 * Checks that the 1080 x 1920 canvas is scaled to fit the window and centred between equal bars,
 * and that points convert to the screen and back unchanged.
 */
using System.Numerics;
using Vell.Desktop.Window;

namespace Vell.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    // window size => scale, bar offset
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 960, 0.5f, 270f, 0f)]     // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]     // tall: bars above and below
    public void The_canvas_fits_the_window_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.For(width, height);
        Assert.Equal(scale, box.scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), box.offset);
        var canvasPoint = new Vector2(540, 1000);
        Assert.Equal(canvasPoint, box.ToCanvas(box.ToScreen(canvasPoint)));
        // Only the wide row has a left bar, where x = 269 must be off the canvas.
        Assert.False(box.OnCanvas(new Vector2(offsetX - 1, offsetY + 10)) && offsetX > 0);
    }
}
