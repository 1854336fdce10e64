/*
 * Builds one station's manager slot as a tappable widget and hands it back unwired: the caller
 * gets the controller and both buttons, and attaches the tap handlers itself. The children are
 * placed from the slot's bottom left in building units, and the controller keeps references to
 * them. Glow, figure and skill button start inactive, so a new slot shows only its empty
 * placeholder and time label.
 */
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Scenes.SceneKit;

namespace Vell.Scenes;

/// <summary>The manager slot of a station: placeholder, seated figure, skill button, countdown, highlight.</summary>
static class ManagerSlotBuilder
{
    public const float Size = 0.9f;

    public sealed record Slot(ManagerController controller, Button button, Button activate);

    public static Slot Build(Transform panel, float x, float y, BoostController boosts, GameManager game)
    {
        var button = Tap("ManagerSlot", panel, x, y, Size, Size, "manager_slot", Palette.creamDark);
        var root = button.gameObject;
        var slot = root.AddComponent<ManagerController>();
        slot.boostController = boosts;
        slot.gameManager = game;

        var effect = Picture("BoostEffect", root.transform, "boost_glow", Size / 2, Size / 2, Size * 1.25f, Size * 1.25f, Palette.mustard);
        effect.gameObject.SetActive(false);
        slot.boostEffect = effect.gameObject;

        var empty = Picture("Empty", root.transform, "manager_empty", Size / 2, Size / 2, Size * 0.8f, Size * 0.8f, Palette.white);
        slot.emptyManager = empty.gameObject;

        var seated = Widget("Manager", root.transform, Size / 2, Size / 2, Size * 0.85f, Size * 0.85f).gameObject;
        var figure = seated.AddComponent<Figure>();
        figure.kind = FigureKind.Manager;
        figure.SetSkin("Manager01");
        figure.Play(WorkerMotion.Rest, loop: true);
        seated.SetActive(false);
        slot.targetManager = seated;
        slot.skeletonGraphic = figure;

        // Centred at (1.0, 0.85) on a 0.9 slot, so it spans x 0.75 to 1.25 and overhangs the right
        // edge.
        var activate = Tap("ActiveButton", root.transform, Size + 0.1f, Size - 0.05f, 0.5f, 0.5f, null, Palette.mint);
        slot.skillSprite = Picture("SkillIcon", activate.transform, null, 0.25f, 0.25f, 0.4f, 0.4f, Palette.white);
        activate.gameObject.SetActive(false);
        slot.activeButton = activate.gameObject;

        // Negative y puts the label below the slot: Widget turns it into (0.9 + 0.18) * 100 = 108
        // canvas units down from the top of a 90-unit box.
        slot.timeText = Label("TimeText", root.transform, Size / 2, -0.18f, 1.3f, 0.3f, 24f, Palette.brown);
        return new Slot(slot, button, activate);
    }
}
