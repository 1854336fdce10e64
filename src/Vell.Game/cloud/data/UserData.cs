using Vell.Data;
using Vell.Data.Saving;

namespace Vell.Cloud.Data;

/// <summary>The private facts of the cloud account.</summary>
public class UserData : IMatchable
{
    public System.DateTime FirstLoggedIn = System.DateTime.MinValue;
    public string? Provider;
    public string? Email;
    public string? Country;
    public string? UserID;
    public SaveData saveData;

    /// <summary>The persisted form; also the exact object written to the cloud's user record.</summary>
    [Serializable]
    public struct SaveData
    {
        public string? FirstLoggedInDate;
        public string? Provider;
        public string? Email;
        public string? Country;
        public string? UserID;
    }

    public UserData() { }

    public UserData(System.DateTime firstLoggedIn, string? provider, string? email, string? country, string? userId)
    {
        FirstLoggedIn = firstLoggedIn;
        Provider = provider;
        Email = email;
        Country = country;
        UserID = userId;
    }

    public void SetProvider(string? provider) => Provider = provider;

    public void SetEmail(string? email) => Email = email;

    public void SetCountry(string? country) => Country = country;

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
        saveData.FirstLoggedInDate = LocalDateText.Print(FirstLoggedIn);
        saveData.Provider = Provider;
        saveData.Email = Email;
        saveData.Country = Country;
        saveData.UserID = UserID;
    }

    /// <summary>
    /// Reads the stored first-login text; when cultures read it differently, the reading at or before
    /// <paramref name="near"/> wins. A text none reads counts as never saved rather than stopping the load:
    /// false then.
    /// </summary>
    public bool ReadFirstLoggedIn(System.DateTime? near)
    {
        string? text = saveData.FirstLoggedInDate;
        bool read = LocalDateText.TryParse(text ?? "", near, out var date);
        FirstLoggedIn = read ? date : System.DateTime.MinValue;
        return read || string.IsNullOrEmpty(text);
    }

    public void MatchThis_WithSaveData()
    {
        ReadFirstLoggedIn(null);
        Provider = saveData.Provider;
        Email = saveData.Email;
        Country = saveData.Country;
        UserID = saveData.UserID;
    }
}
