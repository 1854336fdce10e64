/*
 * Wires a CoinItemPool to the counters its icons fly to and makes the two icon templates it spawns
 * from. The templates live under their own parent, while spawned icons are moved into the
 * stretched container, so canvas points can serve directly as icon positions there.
 */
using System.Numerics;
using Vell.Platform;
using Vell.Platform.UI;
using static Vell.Screens.PopupKit;
using Colors = Vell.Platform.UI.Palette;

namespace Vell.Screens;

/// <summary>
/// Builds the coin flights over a canvas: "CoinFlights" (the container the icons fly in, catching no taps)
/// with its pool, and the coin and diamond icon templates.
/// </summary>
public static class CoinFlightBuilder
{
    public static CoinItemPool Build(Transform canvas, SoundManagerSO soundManagerSO, Transform templates,
        Transform cashCounter, Transform diamondCounter, Transform inventoryButton, GameManager game)
    {
        var container = Node("CoinFlights", canvas).Stretch();
        // The pool reads its own centre as the point icons scatter from, so moving this node moves
        // the start of each flight.
        var origin = Node("Origin", container.transform).Place(Centre, new Vector2(0, 200), new Vector2(10, 10));
        var pool = origin.AddComponent<CoinItemPool>();
        pool.soundManagerSO = soundManagerSO;
        pool.gameManager = game;
        pool.coinParent = container.transform;
        pool.coinPref = Icon("Coin", templates, Colors.mustard, soundManagerSO);
        pool.diamondPref = Icon("Diamond", templates, Colors.diamond, soundManagerSO);
        // Only a starting value: both Pool methods replace it before spawning.
        pool.itemPref = pool.coinPref;
        pool.targetCoinLabel = cashCounter;
        pool.targetDiamondLabel = diamondCounter;
        pool.targetInventoryIcon = inventoryButton;
        return pool;
    }

    static GameObject Icon(string name, Transform templates, Color color, SoundManagerSO soundManagerSO)
    {
        var icon = Node(name, templates);
        var rt = icon.Rect();
        // CoinItem writes canvas points straight into anchoredPosition, so both anchors must sit
        // at the container's origin corner; the middle pivot puts the icon's centre on the point.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(72, 72);
        var image = icon.AddComponent<Image>();
        image.sprite = name.ToLowerInvariant();
        image.color = color;
        // Half of the 72 side, which makes the icon round.
        image.cornerRadius = 36f;
        image.shadow = true;
        image.raycastTarget = false;
        icon.AddComponent<CoinItem>().soundManagerSO = soundManagerSO;
        return icon;
    }
}
