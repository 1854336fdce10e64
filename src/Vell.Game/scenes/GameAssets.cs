using Vell.Data;

/// <summary>Every data asset of one run: the designer's configuration and the channel instances.</summary>
public sealed class GameAssets
{
    public GameAssets(GameConfig config)
    {
        Config = config;
    }

    public GameConfig Config { get; }

    public GameChannels Channels { get; } = new();

    SoundManagerSO? sound;
    AdSettings? ads;

    /// <summary>The one sound requester of the run.</summary>
    public SoundManagerSO Sound => sound ??= SoundManagerSO.Create(Config.Database, Channels);

    /// <summary>Ad unit ids, outbound links and the stand-in ad network's behaviour.</summary>
    public AdSettings Ads => ads ??= AdSettings.Load();
}
