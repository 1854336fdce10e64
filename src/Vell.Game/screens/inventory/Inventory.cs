using System.Globalization;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;

namespace Vell.Screens;

/// <summary>
/// The boost items the player holds, one slot per kind (same multiplier and duration). The list is the player
/// database's own, so every change is saved with the database.
/// </summary>
public sealed class Inventory : MonoBehaviour
{
    public const string ScreenName = "InventoryPopup";

    public List<Item> items = new();
    public SoundManagerSO? soundManagerSO;
    public DataManager? dataManager;
    /// <summary>Raised when an entry's count grows; every slot renders its count again.</summary>
    public event Action? onChange;
    public GameObject? popup;
    public GameObject? itemSlot;
    public Transform? itemContent;
    public ItemSprite[] itemSprite = [];

    public readonly record struct ItemSprite(int effective, string sprite);

    public GameObject? InventoryPopup => popup;

    static InputAction backAction => InputManagement.GameControl.MenuActions.InventoryClose;

    protected override void OnEnable() => backAction.performed += InventoryClose_performed;

    protected override void OnDisable() => backAction.performed -= InventoryClose_performed;

    protected override void Start()
    {
        if (dataManager is not null) items = dataManager.DatabaseSO.item;
        foreach (var item in items) CreateInventoryItem(item);
    }

    void InventoryClose_performed(InputAction.CallbackContext context)
    {
        if (context.performed && popup is not null && popup.activeSelf) Show(false);
    }

    public void Show(bool value)
    {
        if (value)
        {
            soundManagerSO?.RequestPlay(SoundManagerSO.AudioType.Popup);
            InputManagement.Open("InventoryClose");
            popup?.SetActive(true);
        }
        else
        {
            InputManagement.Close("InventoryClose");
            popup?.SetActive(false);
            Tracking.instance?.UI_Interaction(ScreenName, "ClosePopup");
        }
    }

    /// <summary>Merges into the entry of the same kind, or keeps the given object as a new entry with its own slot.</summary>
    public void Add(Item item)
    {
        var same = items.Find(entry => entry.effective == item.effective && entry.duration == item.duration);
        if (same is not null)
        {
            same.itemCount += item.itemCount;
            onChange?.Invoke();
            return;
        }
        items.Add(item);
        CreateInventoryItem(item);
    }

    public void Remove(Item item) => items.Remove(item);

    public string? GetItemSprite(int multiplier)
    {
        foreach (var entry in itemSprite)
            if (entry.effective == multiplier) return entry.sprite;
        return null;
    }

    public void CreateInventoryItem(Item item)
    {
        if (itemSlot is null || itemContent is null) return;
        var slot = Instantiate(itemSlot, itemContent);
        // Named by kind, so that each slot has a path of its own.
        slot.name = SlotName(item);
        slot.SetActive(true);
        var view = slot.GetComponent<InventoryItem>()!;
        view.inventory = this;
        view.Init(item);
    }

    public static string SlotName(Item item) =>
        "Slot_x" + item.effective.ToString(CultureInfo.InvariantCulture) + "_" + item.duration.ToString(CultureInfo.InvariantCulture);

    internal void Subscribe(Action handler) => onChange += handler;

    internal void Unsubscribe(Action handler) => onChange -= handler;
}
