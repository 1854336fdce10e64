using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>One cluster for every PostgreSQL test class of the run; they run one class at a time.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresClusterFixture>
{
    public const string Name = "Postgres cluster";
}

/// <summary>Starts the cluster once when PostgreSQL is installed; the tests skip themselves with <see cref="PostgresCluster.NotInstalled"/> when not.</summary>
public sealed class PostgresClusterFixture : IAsyncLifetime
{
    public PostgresCluster? Cluster { get; private set; }

    public async Task InitializeAsync()
    {
        if (PostgresCluster.BinFolder() is not null) Cluster = await PostgresCluster.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (Cluster is not null) await Cluster.DisposeAsync();
    }

    /// <summary>The cluster, or a visible skip of the calling test.</summary>
    public PostgresCluster Require()
    {
        Skip.If(Cluster is null, PostgresCluster.NotInstalled);
        return Cluster!;
    }
}
