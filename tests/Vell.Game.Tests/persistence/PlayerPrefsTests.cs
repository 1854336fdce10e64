/*
 * Drives c_PlayerPrefs through setting, saving, reading and deleting while a DataFolder engine
 * runs, and reads one key through Vell.Platform.PlayerPrefs to show that both share a store.
 */
namespace Vell.Game.Tests.Persistence;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly DataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_wrapper_passes_every_operation_to_the_store()
    {
        c_PlayerPrefs.SetString(c_PlayerPrefs.SELECTED_LANGUAGE, "tr");
        c_PlayerPrefs.SetInt(c_PlayerPrefs.FIRST_SESSION, 1);
        c_PlayerPrefs.SetFloat("volume", 0.25f);
        c_PlayerPrefs.Save();

        // Written through the constants but read by literal text, so changing a constant's value
        // fails here.
        Assert.Equal(("tr", 1, 0.25f), (c_PlayerPrefs.GetString("SELECTED_LANGUAGE"), c_PlayerPrefs.GetInt("FIRST_SESSION"), c_PlayerPrefs.GetFloat("volume")));
        Assert.Equal("tr", Vell.Platform.PlayerPrefs.GetString("SELECTED_LANGUAGE"));

        c_PlayerPrefs.DeleteKey("FIRST_SESSION");
        Assert.False(c_PlayerPrefs.HasKey("FIRST_SESSION"));
        c_PlayerPrefs.DeleteAll();
        Assert.False(c_PlayerPrefs.HasKey("SELECTED_LANGUAGE"));
    }
}
