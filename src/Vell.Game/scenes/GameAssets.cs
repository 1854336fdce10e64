using Vell.Data;

namespace Vell.Scenes;

/// <summary>Every data asset of one run: the designer's configuration, the channel instances, the sound requester.</summary>
public sealed class GameAssets
{
    public GameAssets(GameConfig config)
    {
        Config = config;
        Sounds = SoundManagerSO.Create(config.Database, Channels);
    }

    public GameConfig Config { get; }

    public GameChannels Channels { get; } = new();

    public SoundManagerSO Sounds { get; }

    AdSettings? ads;

    /// <summary>Ad unit ids, outbound links and the stand-in ad network's behaviour.</summary>
    public AdSettings Ads => ads ??= AdSettings.Load();

    NotificationSettings? notifications;

    /// <summary>The reminder channels and reminders.</summary>
    public NotificationSettings Notifications => notifications ??= NotificationSettings.Load();

    TimeSettings? time;

    /// <summary>Hosts of the online clocks and the stand-in's behaviour.</summary>
    public TimeSettings Time => time ??= TimeSettings.Load();

    StatisticsSO? statistics;

    /// <summary>The player's statistics, read from the data folder at first use.</summary>
    public StatisticsSO Statistics => statistics ??= StatisticsSO.Load(Vell.Platform.Application.persistentDataPath);
}
