namespace Vell.Cloud;

/// <summary>A country as the player picks it: its display name (what the cloud records store) and flag sprite id.</summary>
public struct CountryData
{
    public string Text;
    public string Flag;
}
