namespace Braidly.RewardService.Storage;

public static class RewardStores
{
    /// <summary>
    /// The store a connection setting names: none gives the SQLite file "rewards.db" in
    /// <paramref name="dataDir"/>; "Data Source=…" another SQLite file; anything else
    /// (a "Host=…" setting) PostgreSQL. The schema is created or migrated before it is returned.
    /// </summary>
    public static async Task<IRewardStore> OpenAsync(string? connectionString, string dataDir)
    {
        IRewardStore store =
            string.IsNullOrWhiteSpace(connectionString) ? SqliteRewardStore.InFolder(dataDir)
            : IsSqlite(connectionString) ? new SqliteRewardStore(connectionString)
            : new PostgresRewardStore(connectionString);
        try
        {
            await store.MigrateAsync();
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public static bool IsSqlite(string connectionString) =>
        connectionString.TrimStart().StartsWith("Data Source", StringComparison.OrdinalIgnoreCase)
        || connectionString.TrimStart().StartsWith("Filename", StringComparison.OrdinalIgnoreCase);
}
