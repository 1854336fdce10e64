/*
 * Reports the game's analytics events through one Log helper. Awake claims the run's single
 * instance, Start finds out whether this is the first session, and OnDestroy gives the instance
 * up. Callers reach it through the nullable instance, so reports are skipped while there is none.
 */
using Vell.Platform;
using Vell.Platform.Services.Analytics;

namespace Vell.Services;

/// <summary>
/// The one analytics reporter of the run. Every feature reports through one of these operations with fixed
/// strings; the event names, parameter names and their order are the contract with the analytics backend.
/// </summary>
public sealed class Tracking : MonoBehaviour
{
    public const string FirstSessionKey = "FIRST_SESSION";

    /// <summary>
    /// The slot lives in the current RunState, not in a static field here; One returns it by
    /// reference, which is why the setter can assign to the call.
    /// </summary>
    public static Tracking? instance { get => RunState.Current.One<Tracking>(); private set => RunState.Current.One<Tracking>() = value; }

    /// <summary>This run is the first run on the device.</summary>
    public bool first { get; private set; }

    protected override void Awake()
    {
        // A second reporter destroys its own object and leaves the first in place.
        if (instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        // Read before the key is written, otherwise no run would ever count as the first. The
        // answer then holds for the whole run.
        first = !PlayerPrefs.HasKey(FirstSessionKey);
        if (first) PlayerPrefs.SetInt(FirstSessionKey, 1);
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the slot that the first reporter holds.
        if (instance == this) instance = null;
    }

    public void Tutorial_Start(string step) =>
        Log("tutorial", new("action_name", step), new("action_type", "game"), new("value", ""));

    public void Tutorial_Done(string step) =>
        Log("tutorial", new("action_name", step), new("action_type", "user"), new("value", "completed"));

    public void UI_Interaction(string position, string action) =>
        Log("ui_interaction", new("action_name", position), new("action_type", "user"), new("value", action),
            new("status_user_first_session", first ? "1" : "0"));

    public void Ads_Impress(string adsType, string position) =>
        Log("ads_impress", new("action_name", adsType), new("action_type", "game"), new("value", ""),
            new("status_game_Ad_position", position));

    public void IAP(string product) =>
        Log("iap", new("action_name", product), new("action_type", "user"), new("value", "purchase"));

    public void Rate_Show() =>
        Log("rate", new("action_name", "show"), new("action_type", "game"), new("value", ""));

    /// <summary>
    /// Differs from Rate_Show by action_type "user" and by the answer in value; action_name is
    /// "show" in both.
    /// </summary>
    public void Rate_Action(string action) =>
        Log("rate", new("action_name", "show"), new("action_type", "user"), new("value", action));

    static void Log(string name, params AnalyticsParameter[] parameters) => Analytics.LogEvent(name, parameters);
}
