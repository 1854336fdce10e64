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
}
