using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Window.Tests.LongRunsFirst", "Window.Tests")]

namespace Window.Tests;

/// <summary>
/// A test whose window runs are among the longest of the suite: it starts before the others, so that the test
/// run does not wait for it alone at its end.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LongRunAttribute : Attribute;

/// <summary>Starts the collections of <see cref="LongRunAttribute"/> tests first, the others in xunit's own order after them.</summary>
public sealed class LongRunsFirst : ITestCollectionOrderer
{
    private readonly DefaultTestCollectionOrderer _default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        _default.OrderTestCollections(testCollections).OrderBy(c => IsLong(c) ? 0 : 1);

    // The collections of one test method are named "Class.Method" (see WindowTestFramework).
    private static bool IsLong(ITestCollection collection)
    {
        var parts = collection.DisplayName.Split('.');
        if (parts.Length != 2) return false;
        var method = typeof(LongRunsFirst).Assembly.GetType($"{typeof(LongRunsFirst).Namespace}.{parts[0]}")?.GetMethod(parts[1]);
        return method?.IsDefined(typeof(LongRunAttribute), inherit: false) == true;
    }
}
