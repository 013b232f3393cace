using System.Reflection;
using Xunit.Sdk;

namespace Pelmora.Server.Tests;

/// <summary>
/// A theory row run once per store: the test's first parameter is the <see cref="StoreKind"/>, the rest are
/// <paramref name="row"/>. PostgreSQL rows appear only when a test database is configured.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OnStoresAttribute(params object?[] row) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        yield return [StoreKind.Sqlite, .. row];
        if (TestDatabases.Postgres is not null) yield return [StoreKind.Postgres, .. row];
        else if (TestDatabases.Required) throw new InvalidOperationException($"{TestDatabases.RequiredVariable} is set but {TestDatabases.Variable} is not");
    }
}
