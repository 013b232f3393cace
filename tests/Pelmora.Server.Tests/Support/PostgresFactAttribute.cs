namespace Pelmora.Server.Tests;

/// <summary>A fact that needs the PostgreSQL test database; without one it is skipped with the one message that says how to get it.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.Postgres is null && !TestDatabases.Required) Skip = TestDatabases.SkipReason;
    }
}
