using Npgsql;

namespace Pelmora.Server.Tests;

/// <summary>
/// Where the PostgreSQL runs of the tests go: PELMORA_TEST_POSTGRES holds a connection string to a database in
/// which each test server makes a schema of its own. Without it those runs are left out (one skipped test says
/// so), unless PELMORA_REQUIRE_POSTGRES is set, as CI does: then its absence fails the run.
/// </summary>
public static class TestDatabases
{
    public const string Variable = "PELMORA_TEST_POSTGRES";
    public const string RequiredVariable = "PELMORA_REQUIRE_POSTGRES";

    public static string? Postgres { get; } = NullIfEmpty(Environment.GetEnvironmentVariable(Variable));

    public static bool Required { get; } = NullIfEmpty(Environment.GetEnvironmentVariable(RequiredVariable)) is not null;

    public static string SkipReason =>
        $"no PostgreSQL for the server tests: set {Variable} to a connection string (e.g. Host=127.0.0.1;Port=5432;Username=pelmora;Database=postgres) to run them on both stores";

    /// <summary>A fresh schema in the test database and a connection string that uses it.</summary>
    public static async Task<(string ConnectionString, string Schema)> NewSchemaAsync()
    {
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using var c = new NpgsqlConnection(Postgres);
        await c.OpenAsync();
        await using (var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c)) await cmd.ExecuteNonQueryAsync();
        var builder = new NpgsqlConnectionStringBuilder(Postgres) { SearchPath = schema };
        return (builder.ToString(), schema);
    }

    public static async Task DropSchemaAsync(string schema)
    {
        await using var c = new NpgsqlConnection(Postgres);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
