/*
 * Checks the two exponent notations for large amounts, first as plain text conversion and then
 * through the running game. The first two tests call NumberNotation.Exponent with the notation as
 * an argument and touch no shared state. The last one chooses a notation in the settings popup,
 * reads the cash and floor price texts and restarts the host, to show that the static choice
 * reaches the screen and is saved. It has to put the letters back at the end.
 */
using Vell.Game.Tests.Screens;
using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Game.Tests.Economy;

public sealed class NumberNotationTests
{
    /// <summary>
    /// Scientific keeps the mantissa from 1 up to 10; engineering lets it reach 999 so that the
    /// exponent stays a multiple of 3. Decimals fill up to three digits and trailing zeros are
    /// dropped: 12345 is 1.23e4 or 12.3E+3. After rounding the power is checked again, so 999.6e3
    /// becomes 1E+6, where the letters would leave 1000K.
    /// </summary>
    [Theory]
    [InlineData(1000, Notation.Scientific, "1e3")]
    [InlineData(12345, Notation.Scientific, "1.23e4")]
    [InlineData(12355, Notation.Scientific, "1.24e4")]
    [InlineData(1.23e15, Notation.Scientific, "1.23e15")]
    [InlineData(9.996e15, Notation.Scientific, "1e16")]       // the rounding carries into the next power
    [InlineData(1e200, Notation.Scientific, "1e200")]         // far past the last letters
    [InlineData(1000, Notation.Engineering, "1E+3")]
    [InlineData(12345, Notation.Engineering, "12.3E+3")]
    [InlineData(123456789, Notation.Engineering, "123E+6")]
    [InlineData(1.23e15, Notation.Engineering, "1.23E+15")]
    [InlineData(4.56e16, Notation.Engineering, "45.6E+15")]
    [InlineData(999.6e3, Notation.Engineering, "1E+6")]
    public void Exponent_forms_show_three_significant_digits(double amount, Notation notation, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, NumberNotation.Exponent(amount, notation));
    }

    [Fact]
    public void The_decimal_mark_is_the_cultures()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,23e4", NumberNotation.Exponent(12345, Notation.Scientific));
        Assert.Equal("12,3E+3", NumberNotation.Exponent(12345, Notation.Engineering));
    }

    [Fact]
    public void Every_amount_on_screen_follows_the_choice_made_in_settings_and_the_choice_survives_a_restart()
    {
        using var culture = new CultureScope("en-US");
        using var run = new ScreensHost();
        try
        {
            // Raises the price of the next floor. Below 1000 all notations read alike, and the
            // comparison further down would prove nothing.
            run.AddFloors(4);
            run.SetCash(12345);
            run.Advance(0.1);
            // Brings the text components up to date before they are read; the same call follows
            // each later change.
            Canvas.ForceUpdateCanvases();
            Assert.Equal("12.3K", run.game.mainScreenCash!.text);
            // Small amounts read the same in every notation.
            Assert.Equal("999", GameUtilities.Currencies.Convert(999.4));

            // The key has to come first: the buttons clicked next belong to the settings popup.
            run.host.Driver.PressKey("1");
            run.Click("Canvas/SettingPopup/Popup/Panel/ScientificButton");
            Canvas.ForceUpdateCanvases();
            Assert.Equal("1.23e4", run.game.mainScreenCash!.text);
            // The button of the notation in use is disabled, which marks the current choice.
            Assert.False(run.host.Find<Button>("Canvas/SettingPopup/Popup/Panel/ScientificButton").interactable);
            Assert.Equal("999", GameUtilities.Currencies.Convert(999.4));

            run.Click("Canvas/SettingPopup/Popup/Panel/EngineeringButton");
            Canvas.ForceUpdateCanvases();
            Assert.Equal("12.3E+3", run.game.mainScreenCash!.text);
            // Floors count from 0, so the number of existing floors is the index of the next one
            // to buy.
            double price = run.formulas.GetFloorPrice(run.game.kitchenController.Count);
            Assert.True(price >= 1000, $"the next floor costs {price}: too little to tell the notations apart");
            Assert.Equal(NumberNotation.Exponent(price, Notation.Engineering), run.barrier.kitchenPriceCashText.text);

            // The price computed before the restart is reused below, so the last assert also needs
            // the floors to have been saved.
            run.host.Restart();
            Canvas.ForceUpdateCanvases();
            Assert.Equal(Notation.Engineering, NumberNotation.current);
            Assert.Equal("12.3E+3", run.game.mainScreenCash!.text);
            // The price of the next floor on the building follows too.
            Assert.Equal(NumberNotation.Exponent(price, Notation.Engineering), run.barrier.kitchenPriceCashText.text);
        }
        finally
        {
            // The preferences outlive the engine in this process: leave the letters for the tests that follow.
            NumberNotation.current = Notation.Letters;
        }
    }
}
