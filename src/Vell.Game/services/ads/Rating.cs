using Vell.Platform;

/// <summary>The prompt that asks the player to rate the game, shown once the first barrier is opened.</summary>
public sealed class Rating : MonoBehaviour
{
    public GameObject popup = null!;

    /// <summary>The app's store page.</summary>
    public string marketURL = "";

    public void Show(bool value)
    {
        popup.SetActive(value);
        if (value) Tracking.instance?.Rate_Show();
    }

    public void Rate()
    {
        Show(false);
        Tracking.instance?.Rate_Action("Rated");
        Application.OpenURL(marketURL);
    }

    public void Close()
    {
        Show(false);
        Tracking.instance?.Rate_Action("Close");
    }
}
