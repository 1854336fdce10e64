/*
 * Builds the rating prompt and wires it to a Rating component, which is created first so that its
 * Close and Rate can serve as button handlers. All texts come from the barrier table.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Services;

/// <summary>Builds the rating prompt: "RatingPopup/Popup/Panel/RateButton", ".../LaterButton".</summary>
public static class RatingBuilder
{
    static LocalizedString Entry(string key) => new(BarrierBuilder.Table, key);

    public static Rating Build(Transform canvas, string marketURL)
    {
        var rating = new Rating { marketURL = marketURL };
        Host("RatingPopup", canvas, new Vector2(900, 760), Entry("RatingTitle"), rating.Close, parts =>
        {
            // Rating.Show and Open read and toggle this object, so it has to be set before either
            // runs.
            rating.popup = parts.root;
            var panel = parts.panel.transform;
            var stars = Label("Stars", panel, TopCentre, new Vector2(0, 180), new Vector2(700, 120), 96f, Colors.mustard, text: "* * * * *");
            stars.bold = true;
            stars.outline = true;
            var text = Label("Text", panel, TopCentre, new Vector2(0, 320), new Vector2(780, 200), BodySize, Colors.brown);
            text.overflow = TextOverflow.Wrap;
            Localize(text, Entry("RatingText"));
            // Shares rating.Close with the host's own close action, so both are reported as
            // "Close". The two buttons, 360 wide and centred at -200 and 200, leave a gap of 40.
            LocalizedButton("LaterButton", panel, BottomCentre, new Vector2(-200, -50), new Vector2(360, 150), Colors.grey, Entry("Later"), rating.Close)
                .rectTransform.pivot = new Vector2(0.5f, 1f);
            LocalizedButton("RateButton", panel, BottomCentre, new Vector2(200, -50), new Vector2(360, 150), Colors.mint, Entry("Rate"), rating.Rate)
                .rectTransform.pivot = new Vector2(0.5f, 1f);
        }, rating);
        return rating;
    }
}
