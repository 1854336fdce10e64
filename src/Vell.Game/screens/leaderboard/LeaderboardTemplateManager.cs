using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>One row of the leaderboard: rank, flag, country, restaurant name and total, highlighted for the player's own entry.</summary>
public sealed class LeaderboardTemplateManager : MonoBehaviour
{
    public GameObject background = null!;
    public Text rank = null!;
    public Text restaurantName = null!;
    public Text totalCashGain = null!;
    public Text countryName = null!;
    public Image flag = null!;

    public void Init(int rank, string restaurantName, string countryName, string flag, string totalCashGain, bool isCurrentUser)
    {
        this.rank.text = GameUtilities.LeaderboardRank.Convert(rank);
        this.restaurantName.text = restaurantName;
        this.countryName.text = countryName;
        this.flag.sprite = flag;
        // Without a picture the image would draw a bare box.
        this.flag.enabled = !string.IsNullOrEmpty(flag);
        this.totalCashGain.text = totalCashGain;
        background.SetActive(isCurrentUser);
    }
}
