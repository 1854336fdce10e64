/*
 * Lists the elevator, the restaurant and each kitchen with output, level and manager, and
 * activates ready skills singly or together. Show drops old rows, copies the template once per
 * station through AddRow, and only then works out the total and the look of the activate-all
 * button. Rows call back through gameProcess and SlotOf, so they depend on this popup's game
 * manager. Close releases the "OverviewClose" input entry and destroys the rows.
 */
using Vell.Data;
using Vell.Input;
using Vell.Platform;
using Vell.Platform.Input;
using Vell.Platform.UI;
using Vell.Model;

namespace Vell.Screens;

/// <summary>Every station with its manager, the kitchens' total output, and one button for every ready skill.</summary>
public sealed class OverviewPopup : MonoBehaviour
{
    public const string ScreenName = "OverviewPopup";

    public GameObject overviewPopup = null!;
    public Transform overviewContent = null!;
    public GameObject overviewItemPrefab = null!;
    public List<OverviewItem> overviewItem = new();
    public Text totalExtractionText = null!;
    public Image activateButton = null!;
    public string enableSprite { get; private set; } = PopupKit.EnableSprite;
    public string disableSprite { get; private set; } = PopupKit.DisableSprite;
    // Taken from the restaurant the first time the overview shows.
    public ElevatorController? elevator;
    public RestaurantController? restaurant;
    public List<KitchenController> kitchen = new();
    public required SoundManagerSO soundManagerSO;
    public required GameManager gameManager;

    RestaurantModel model => gameManager.model;

    public Formulas gameProcess => model.Formulas;

    static InputAction backAction => InputManagement.GameControl.MenuActions.OverviewClose;

    protected override void Awake()
    {
        overviewItem = new List<OverviewItem>();
    }

    protected override void OnEnable() => backAction.performed += OverviewClose_performed;

    protected override void OnDisable() => backAction.performed -= OverviewClose_performed;

    void OverviewClose_performed(InputAction.CallbackContext context)
    {
        if (overviewPopup.activeSelf && context.performed) Close();
    }

    public void Show()
    {
        ClearRows();
        // Taken anew at each Show, while the elevator and restaurant below keep the first value
        // found.
        kitchen = gameManager.kitchenController;
        var elevator = this.elevator ??= gameManager.elevator;
        var restaurant = this.restaurant ??= gameManager.restaurantController;
        AddRow(elevator.managerController, Location.Elevator, elevator.elevatorProperties.transportation, elevator.elevatorData.level);
        AddRow(restaurant.managerController, Location.Restaurant, restaurant.restaurantProperties.transportation, model.Configuration.Restaurant.Level);
        double total = 0;
        foreach (var floor in kitchen)
        {
            AddRow(floor.managerController, Location.Kitchen, floor.kitchenProperties.totalExtraction, floor.kitchenData.level);
            // Only kitchens count towards the total: kitchens of 10 and 15 beside an elevator of
            // 20 give 25.
            total += floor.kitchenProperties.totalExtraction;
        }
        // Must follow all AddRow calls, because ready reads the profile that Initialize stores in
        // each row.
        int ready = overviewItem.Count(row => row.ready);
        totalExtractionText.text = GameUtilities.Currencies.Convert(total) + "/s";
        PopupKit.SetLook(activateButton, ready > 0, enableSprite, disableSprite);
        soundManagerSO.RequestPlay(SoundManagerSO.AudioType.Popup);
        InputManagement.Open("OverviewClose");
        overviewPopup.SetActive(true);
    }

    void AddRow(ManagerController slot, Location kind, double output, int level)
    {
        var row = Instantiate(overviewItemPrefab, overviewContent).GetComponent<OverviewItem>()!;
        // Set before Initialize, which reads gameProcess through this reference when a manager is
        // working.
        row.overviewPopup = this;
        row.gameObject.SetActive(true);
        // A slot without a manager passes null, which makes the row show its "no manager" layout.
        row.Initialize(slot.hasManager ? slot.managerProfile : null, kind, output, level);
        overviewItem.Add(row);
    }

    public void ActiveAllManager()
    {
        PopupKit.SetLook(activateButton, false, enableSprite, disableSprite);
        // Rows that are not ready return at once, so no filter is needed. With three ready rows
        // out of five, three "ActiveManager" events are sent, followed by the single one below.
        foreach (var row in overviewItem) row.ManagerActivate();
        Tracking.instance?.UI_Interaction(ScreenName, "ActiveAllManager");
    }

    /// <summary>
    /// A row knows only its manager's profile; the game manager finds the controller that holds it,
    /// or null.
    /// </summary>
    public ManagerController? SlotOf(ManagerProfile profile) => gameManager.SlotOf(profile);

    // Rows live only while the popup is open: each opening builds fresh ones.
    void ClearRows()
    {
        foreach (var row in overviewItem) Destroy(row.gameObject);
        // Destroying a row does not take it out of the list, and a leftover entry would be counted
        // and activated with the next set.
        overviewItem.Clear();
    }

    public void Close()
    {
        InputManagement.Close("OverviewClose");
        ClearRows();
        overviewPopup.SetActive(false);
        Tracking.instance?.UI_Interaction(ScreenName, "ClosePopup");
    }
}
