using System.Globalization;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.Services.Cloud;
using Vell.Platform.UI;

namespace Vell.Cloud.Saves;

/// <summary>
/// The question when this machine and the cloud both moved on since they last agreed: the two games side by
/// side (time played, cash, floors, when and where saved), the one played longest chosen to begin with. Keep
/// goes on with the chosen one; the other is kept as a backup archive. Closing decides nothing: the question
/// comes back at the next start.
/// </summary>
public sealed class CloudSaveChooser : MonoBehaviour
{
    public const string Table = "CloudSave";

    public static LocalizedString Entry(string key) => new(Table, key);

    public GameObject popup = null!;
    public LocalizeStringEvent localText = null!;
    public LocalizeStringEvent cloudText = null!;
    public Image localCard = null!;
    public Image cloudCard = null!;

    /// <summary>What one side of the question shows, printed for the player.</summary>
    public sealed record Side(string time, string cash, int floors, int restaurants, string savedAt, string where);

    Action<bool>? decided;

    public bool shown => popup.activeSelf;

    /// <summary>Whether this machine's game is the chosen one.</summary>
    public bool keepLocal { get; private set; }

    public void Show(SnapshotSummary local, string localName, SnapshotInfo cloud, Action<bool> decide)
    {
        decided = decide;
        localText.SetArguments(new Side(Duration(local.PlaySeconds), Cash(local.Cash), local.Floors, local.Restaurants, "-", localName));
        cloudText.SetArguments(new Side(Duration(cloud.PlaySeconds), Cash(cloud.Cash), cloud.Floors, cloud.Restaurants,
            cloud.SavedAt.ToLocalTime().ToString("g", CultureInfo.CurrentCulture), cloud.DeviceName));
        Choose(local.PlaySeconds >= cloud.PlaySeconds);
        popup.SetActive(true);
    }

    public void Choose(bool local)
    {
        keepLocal = local;
        localCard.color = local ? Palette.mint : Palette.white;
        cloudCard.color = local ? Palette.white : Palette.mint;
    }

    public void Keep()
    {
        var decide = decided;
        decided = null;
        popup.SetActive(false);
        decide?.Invoke(keepLocal);
    }

    public void Close()
    {
        decided = null;
        popup.SetActive(false);
    }

    static string Duration(double seconds) => GameUtilities.DateTime.Convert((int)Math.Min(int.MaxValue, Math.Round(seconds))).Trim();

    static string Cash(double cash) => GameUtilities.Currencies.Convert(cash);
}
