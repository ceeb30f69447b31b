using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Braidly.RewardService.Tests.Support;

public enum StorageKind { Sqlite, Postgres }

/// <summary>Where the PostgreSQL cases connect: BRAIDLY_TEST_PG (set by .ci/setup-postgres.sh).</summary>
public static class TestPostgres
{
    public const string Variable = "BRAIDLY_TEST_PG";
    public const string SkipReason = "PostgreSQL cases need BRAIDLY_TEST_PG (run: eval \"$(bash .ci/setup-postgres.sh)\")";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    /// <summary>A fresh schema of its own, so tests running side by side never share tables.</summary>
    public static async Task<string> CreateSchemaAsync()
    {
        string schema = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await command.ExecuteNonQueryAsync();
        return schema;
    }

    public static string WithSchema(string schema) =>
        new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema, MaxPoolSize = 40 }.ToString();

    public static async Task DropSchemaAsync(string schema)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>The PostgreSQL row of a storage theory (beside InlineData(StorageKind.Sqlite)); skipped, with the reason, without BRAIDLY_TEST_PG.</summary>
public sealed class PostgresDataAttribute : DataAttribute
{
    public PostgresDataAttribute()
    {
        if (TestPostgres.ConnectionString is null)
            Skip = TestPostgres.SkipReason;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        yield return [StorageKind.Postgres];
    }
}

/// <summary>A PostgreSQL-only test, skipped with the reason without BRAIDLY_TEST_PG.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestPostgres.ConnectionString is null)
            Skip = TestPostgres.SkipReason;
    }
}
