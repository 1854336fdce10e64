using Vell.Platform;

namespace Vell.Screens;

/// <summary>
/// The popups on screen, in the order they opened: the last one is on top. The back key, the popups that open
/// by themselves and the warning card all ask it what the player is looking at.
/// </summary>
public static class OpenPopups
{
    // The run's open popups.
    sealed class Open : List<GameObject>;

    static List<GameObject> open => RunState.Current.Part<Open>();

    /// <summary>The popup on top, or none when the restaurant itself is in front.</summary>
    public static GameObject? Top => open.Count == 0 ? null : open[^1];

    public static bool Any => open.Count > 0;

    public static IReadOnlyList<GameObject> All => open;

    internal static void Opened(GameObject popup)
    {
        open.Remove(popup);
        open.Add(popup);
    }

    internal static void Closed(GameObject popup) => open.Remove(popup);
}

/// <summary>Put on a popup's root: while the root is shown, the popup counts as open.</summary>
public sealed class PopupLayer : MonoBehaviour
{
    protected override void OnEnable() => OpenPopups.Opened(gameObject);

    protected override void OnDisable() => OpenPopups.Closed(gameObject);
}
