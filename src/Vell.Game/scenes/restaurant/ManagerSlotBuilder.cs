using Vell.Platform;
using Vell.Platform.UI;
using static SceneKit;

/// <summary>The manager slot of a station: placeholder, seated figure, skill button, countdown, highlight.</summary>
static class ManagerSlotBuilder
{
    public sealed record Slot(ManagerController controller, Button button, Button activate);

    public static Slot Build(Transform station, float x, float y, BoostController boosts)
    {
        var root = Node("ManagerSlot", station, x, y);
        var slot = root.AddComponent<ManagerController>();
        slot.boostController = boosts;

        var button = Tap("Button", root.transform, 0, 0, 1.1f, 1.1f, () => { });
        Sprite("Frame", button.transform, "manager_frame", 0, 0, 1.1f, 1.1f, Palette.CreamDark);

        var empty = Node("Empty", root.transform);
        Sprite("Placeholder", empty.transform, "manager_empty", 0, 0, 0.9f, 0.9f, Palette.Grey);
        slot.emptyManager = empty;

        var seated = Node("Manager", root.transform);
        slot.skeletonGraphic = Figure("Figure", seated.transform, "Manager", "Manager01");
        seated.SetActive(false);
        slot.targetManager = seated;

        var effect = Node("BoostEffect", root.transform);
        Sprite("Glow", effect.transform, "boost_glow", 0, 0, 1.4f, 1.4f, Palette.Mustard);
        effect.SetActive(false);
        slot.boostEffect = effect;

        var activate = Tap("ActiveButton", root.transform, 0.75f, 0.35f, 0.5f, 0.5f, () => { });
        slot.skillSprite = activate.gameObject.AddComponent<Image>();
        activate.gameObject.SetActive(false);
        slot.activeButton = activate.gameObject;

        slot.timeText = Label("TimeText", root.transform, 0, -0.7f, 0.26f, Palette.Brown);
        return new Slot(slot, button, activate);
    }
}
