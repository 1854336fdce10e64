using Vell.Data;
using Vell.Platform;

/// <summary>
/// The scene's access to its restaurant configuration and the player database. The load and save
/// triggers arrive with the save files; until then this only carries the two assets.
/// </summary>
public class DataManager : MonoBehaviour
{
    public DatabaseSO DatabaseSO = null!;
    public ConfigurationSO ConfigSO = null!;
}
