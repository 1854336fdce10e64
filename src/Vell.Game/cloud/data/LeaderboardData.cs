/*
 * Keeps the leaderboard facts twice: in live fields that the game changes, and in a saveData
 * struct that is stored. The setters touch only the live fields, and the two Match methods copy
 * everything one way or the other.
 */
using Vell.Data.Saving;

namespace Vell.Cloud.Data;

/// <summary>The public facts of the cloud account that feed the leaderboard.</summary>
public class LeaderboardData : IMatchable
{
    public string? RestaurantName;
    public double TotalCash;
    public string? Country;
    public string? UserID;
    /// <summary>
    /// Can lag behind the live fields after a setter has run; GetSaveData brings it up to date
    /// before returning it.
    /// </summary>
    public SaveData saveData;

    /// <summary>The persisted form; also the exact object written to the cloud's leaderboard record.</summary>
    [Serializable]
    public struct SaveData
    {
        public string? RestaurantName;
        public double TotalCash;
        public string? Country;
        public string? UserID;
    }

    public LeaderboardData() { }

    public LeaderboardData(string? restaurantName, double totalCash, string? country, string? userId)
    {
        RestaurantName = restaurantName;
        TotalCash = totalCash;
        Country = country;
        UserID = userId;
        MatchSaveData_WithThis();
    }

    public void SetRestaurantName(string? restaurantName) => RestaurantName = restaurantName;

    public void SetCountry(string? country) => Country = country;

    public void SetUserID(string? userId) => UserID = userId;

    /// <summary>Adds to the running total (an increment, not an assignment).</summary>
    public void SetTotalCash(double value) => TotalCash += value;

    public SaveData GetSaveData()
    {
        MatchSaveData_WithThis();
        return saveData;
    }

    public void SetSaveData(SaveData data)
    {
        // Must be stored first, because MatchThis_WithSaveData reads from saveData and overwrites
        // all the live fields.
        saveData = data;
        MatchThis_WithSaveData();
    }

    /// <summary>
    /// A new field has to be added to SaveData and to both Match methods, or its value is lost
    /// between saving and loading.
    /// </summary>
    public void MatchSaveData_WithThis()
    {
        saveData.RestaurantName = RestaurantName;
        saveData.TotalCash = TotalCash;
        saveData.Country = Country;
        saveData.UserID = UserID;
    }

    public void MatchThis_WithSaveData()
    {
        RestaurantName = saveData.RestaurantName;
        TotalCash = saveData.TotalCash;
        Country = saveData.Country;
        UserID = saveData.UserID;
    }
}
