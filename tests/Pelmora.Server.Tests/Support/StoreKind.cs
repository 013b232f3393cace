/*
 * Selects whether a server test runs on SQLite or PostgreSQL.
 */
namespace Pelmora.Server.Tests;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
