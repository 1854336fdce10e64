using System.Globalization;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>One slot of the inventory: icon, duration and count of one kind of boost item; tapping it uses one.</summary>
public sealed class InventoryItem : MonoBehaviour
{
    public Item? item;
    public Text itemCount = null!;
    public Text itemValue = null!;
    public Image itemIcon = null!;
    public LocalizeStringEvent? itemCountLse;
    public Inventory? inventory;
    public Button? useButton;
    Action? onChange;

    /// <summary>The argument of the count label's pattern.</summary>
    public string itemCountValue { get; private set; } = "";

    // Bound here, not by the builder: every copy of the slot template must answer for itself.
    protected override void Awake() => useButton?.onClick.AddListener(Use);

    // The duration is printed in the chosen language's units: again whenever the slot shows or the language changes.
    protected override void OnEnable()
    {
        LocalizationSettings.SelectedLocaleChanged += LanguageChanged;
        Display();
    }

    protected override void OnDisable() => LocalizationSettings.SelectedLocaleChanged -= LanguageChanged;

    void LanguageChanged(Locale locale) => Display();

    protected override void OnDestroy()
    {
        if (onChange is not null) inventory?.Unsubscribe(onChange);
    }

    public void Init(Item item)
    {
        // A copy of the template still renders with the template's arguments until it is given its own.
        itemCountLse?.SetArguments(this);
        this.item = item;
        onChange ??= UpdateItemCount;
        inventory?.Subscribe(onChange);
        Display();
    }

    public void Display()
    {
        if (item is null) return;
        itemValue.text = GameUtilities.DateTime.Convert(item.duration);
        itemIcon.sprite = inventory?.GetItemSprite(item.effective);
        UpdateItemCount();
    }

    public void UpdateItemCount()
    {
        if (item is null) return;
        itemCountValue = item.itemCount.ToString(CultureInfo.InvariantCulture);
        itemCountLse?.RefreshString();
    }

    public void Use()
    {
        // Without a running restaurant the item would be spent for nothing.
        if (item is null || BoostManager.instance is null) return;
        BoostManager.instance.AddBoostItem(new Boost { duration = item.duration, remaining = item.duration, effective = item.effective });
        if (item.itemCount <= 1)
        {
            if (onChange is not null) inventory?.Unsubscribe(onChange);
            onChange = null;
            inventory?.Remove(item);
            item = null;
            Destroy(gameObject);
        }
        else
        {
            item.itemCount -= 1;
        }
        UpdateItemCount();
        Tracking.instance?.UI_Interaction(Inventory.ScreenName, "UseBoostItem");
    }
}
