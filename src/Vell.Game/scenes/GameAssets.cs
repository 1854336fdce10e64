using Vell.Data;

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
}
