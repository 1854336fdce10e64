using Vell.Data.Saving;
using Vell.Platform;

namespace Vell.Cloud.Data;

/// <summary>The local copy of the player's cloud account, saved inside the player database.</summary>
public class CloudUser : IMatchable
{
    public bool userSavedToFirebase;
    public UserData UserData;
    public LeaderboardData LeaderboardData;
    public SaveData saveData;

    [Serializable]
    public struct SaveData
    {
        public bool userSavedToFirebase;
        public UserData.SaveData UserSaveData;
        public LeaderboardData.SaveData LeaderboardSaveData;
    }

    /// <summary>
    /// Writes the new running total to the cloud while the player is saved there. The cloud access layer
    /// installs its total-cash update here at start-up; until then nothing is written.
    /// </summary>
    public static Action<CloudUser>? TotalCashWriter
    {
        get => Vell.Platform.RunState.Current.Part<Writer>().write;
        set => Vell.Platform.RunState.Current.Part<Writer>().write = value;
    }

    // Installed once a run by the cloud access layer.
    sealed class Writer
    {
        public Action<CloudUser>? write;
    }

    public CloudUser()
    {
        UserData = new UserData();
        LeaderboardData = new LeaderboardData();
    }

    /// <summary>
    /// Builds the account from an authenticated user's facts. The provider is the id of the last linked
    /// provider, or the empty string when there is none.
    /// </summary>
    public CloudUser(System.DateTime firstLoggedIn, string? email, string? userId, IEnumerable<string> linkedProviderIds,
        string? country, string? restaurantName, double totalCash)
    {
        string provider = "";
        foreach (var id in linkedProviderIds) provider = id;
        UserData = new UserData(firstLoggedIn, provider, email, country, userId);
        LeaderboardData = new LeaderboardData(restaurantName, totalCash, country, userId);
        MatchSaveData_WithThis();
    }

    public UserData GetUserData() => UserData;

    public LeaderboardData GetLeaderboarData() => LeaderboardData;

    /// <summary>Adds a positive cash change to the running total and carries the new total to the cloud when linked.</summary>
    public void SetTotalCash(double value)
    {
        LeaderboardData.SetTotalCash(value);
        if (!userSavedToFirebase || TotalCashWriter is not { } write) return;
        // A refused cloud update (no signed-in user) loses only that update: the sale that earned the cash
        // runs inside a waiter's sequence, which must not end with it.
        try { write(this); }
        catch (InvalidOperationException e) { Debug.LogException(e); }
    }

    public void SetUserSavedToFirebase(bool value) => userSavedToFirebase = value;

    public bool GetUserSavedToFirebase() => userSavedToFirebase;

    public SaveData GetSaveData()
    {
        MatchSaveData_WithThis();
        return saveData;
    }

    public void SetSaveData(SaveData data)
    {
        saveData = data;
        MatchThis_WithSaveData();
    }

    public void MatchSaveData_WithThis()
    {
        saveData.userSavedToFirebase = userSavedToFirebase;
        saveData.UserSaveData = UserData.GetSaveData();
        saveData.LeaderboardSaveData = LeaderboardData.GetSaveData();
    }

    public void MatchThis_WithSaveData()
    {
        userSavedToFirebase = saveData.userSavedToFirebase;
        UserData.SetSaveData(saveData.UserSaveData);
        LeaderboardData.SetSaveData(saveData.LeaderboardSaveData);
    }
}
