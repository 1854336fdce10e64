/*
 * Assembles the boost inventory in code: Build makes the popup with its scrolling grid and
 * empty-list hint, and Slot makes the inactive template that Inventory copies for each entry. The
 * Inventory object is created first, gets its references while the nodes are built, and is
 * attached to the holder only once they are complete. From then on Inventory adds slots to the
 * grid by itself, and EmptyHint watches the same grid to decide whether the hint shows.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the inventory "InventoryPopup/Popup/Panel/..." with the slot grid "Items/Viewport/Content" (one
/// slot "Slot_x&lt;multiplier&gt;_&lt;seconds&gt;" a kind of item: "Icon", "Duration", "CountTag/Count", the slot itself
/// the use button) and the slot template
/// under the scene's templates.
/// </summary>
public static class InventoryBuilder
{
    public const string Table = "Rewards";

    /// <summary>The pictures of the item multipliers the shop and the daily reward hand out.</summary>
    static readonly Inventory.ItemSprite[] ItemSprites = [new(2, "boost_x2"), new(3, "boost_x3"), new(5, "boost_x5"), new(10, "boost_x10")];

    static LocalizedString Entry(string key) => new(Table, key);

    public static Inventory Build(Transform canvas, Transform templates, SoundManagerSO sound, DataManager data)
    {
        var holder = Node(Inventory.ScreenName, canvas).Stretch();
        // Created before the popup because the popup's close callback captures it.
        var inventory = new Inventory { soundManagerSO = sound, dataManager = data, itemSprite = [.. ItemSprites] };
        var parts = Popup("Popup", holder.transform, new Vector2(960, 1200), Entry("InventoryTitle"), () => inventory.Show(false));
        // Show switches only this root, not the holder, so hiding the popup leaves Inventory
        // enabled and subscribed to the close action.
        inventory.popup = parts.root;
        var panel = parts.panel.transform;
        var hint = Label("Hint", panel, TopCentre, new Vector2(0, 180), new Vector2(880, 70), BodySize, Colors.brownLight);
        Localize(hint, Entry("InventoryHint"));

        var view = Node("Items", panel).Place(TopCentre, new Vector2(0, 270), new Vector2(880, 880));
        view.Rect().pivot = new Vector2(0.5f, 0f);
        var back = view.AddComponent<Image>();
        back.color = Colors.creamDark;
        back.cornerRadius = 30f;
        var empty = Label("Empty", view.transform, Centre, Vector2.Zero, new Vector2(760, 240), BodySize, Colors.brownLight);
        empty.overflow = TextOverflow.Wrap;
        Localize(empty, Entry("InventoryEmpty"));
        var content = ScrollArea(view, 20f);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Three 260-wide cells and two 20-wide gaps take 820 of the view's 880.
        grid.cellSize = new Vector2(260, 320);
        grid.spacing = new Vector2(20, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        // The content grows with its rows, which gives the list something to scroll: seven items
        // make three rows, 3 * 320 + 2 * 20 = 1000 high in a view of 880.
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        inventory.itemContent = content.transform;
        inventory.itemSlot = Slot(templates, Entry("ItemCount"));

        // Attached after itemContent and itemSlot are set: CreateInventoryItem quietly makes
        // nothing while either is null, and Start goes through the saved items only once.
        holder.AddComponent(inventory);
        // The hint under an empty list; the slots cover it once there are items.
        holder.AddComponent(new EmptyHint { content = content.transform, hint = empty.gameObject });
        return inventory;
    }

    /// <summary>
    /// Builds the slot at the grid's cell size, 260 by 320; a change to one size needs the other
    /// changed too.
    /// </summary>
    static GameObject Slot(Transform templates, LocalizedString countPattern)
    {
        var frame = Panel("Slot", templates, TopLeft, Vector2.Zero, new Vector2(260, 320), Colors.cream, 30f);
        var slot = frame.gameObject;
        var view = new InventoryItem { useButton = slot.AddComponent<Button>() };
        var icon = Node("Icon", slot.transform).Place(TopCentre, new Vector2(0, 20), new Vector2(170, 170)).AddComponent<Image>();
        icon.raycastTarget = false;
        view.itemIcon = icon;
        var duration = Label("Duration", slot.transform, TopCentre, new Vector2(0, 195), new Vector2(240, 56), FigureSize, Colors.brown);
        duration.bold = true;
        view.itemValue = duration;
        var tag = Panel("CountTag", slot.transform, TopCentre, new Vector2(0, 255), new Vector2(150, 50), Colors.tomato, 25f);
        tag.shadow = false;
        tag.raycastTarget = false;
        var count = Label("Count", tag.transform, Centre, Vector2.Zero, new Vector2(140, 46), 36f, Colors.white);
        count.bold = true;
        view.itemCount = count;
        // Kept on the view so that Init can point a copy's count text at that copy, and
        // UpdateItemCount can render it again.
        view.itemCountLse = Localize(count, countPattern);
        slot.AddComponent(view);
        // The template stays hidden; CreateInventoryItem activates each copy before calling Init,
        // so a copy's first Display finds no item and returns.
        slot.SetActive(false);
        return slot;
    }

    /// <summary>Shows the empty-list hint exactly while no slot is shown.</summary>
    sealed class EmptyHint : MonoBehaviour
    {
        public Transform content = null!;
        public GameObject hint = null!;

        /// <summary>
        /// Runs on the holder, not on the hint, since an inactive object gets no updates and could
        /// not bring itself back. One active child settles the answer, and SetActive is called only
        /// when the state changes.
        /// </summary>
        protected override void Update()
        {
            bool none = true;
            foreach (var child in content.gameObject.Children)
                if (child.activeSelf) { none = false; break; }
            if (hint.activeSelf != none) hint.SetActive(none);
        }
    }
}
