// Save files and the designer data name these types without a namespace, so they stay in the global one.
#pragma warning disable CA1050
using Vell.Data;

// Records of the player database. FreeCoinConfig is authored; the classes are shared progress records.

public struct FreeCoinConfig
{
    public int diamondBonus;
    public int watchAdLimited;
    public int cooldownPerAds;
}

[Serializable]
public class FreeCoinData
{
    public bool free = true;
    public int watchAds;
    [ConfigOptional("stamped when the player starts")] public string lastTimeWatchAd = LocalDateText.Now();
    [ConfigOptional("stamped when the player starts")] public string lastTimeGetFree = LocalDateText.Now();
}

/// <summary>Both switches mute when true; a new player hears everything.</summary>
[Serializable]
public class SoundSetting
{
    public bool sound;
    public bool music;
}

/// <summary>A boost item of the inventory.</summary>
[Serializable]
public class Item
{
    public int duration;
    public int effective;
    public int itemCount;
}
