using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Ringbow.Tests.Support.LongFirst", "Ringbow.Tests")]

namespace Ringbow.Tests.Support;

/// <summary>A test class that takes many seconds of wall time: it starts among the first, so the suite does not wait for it at the end.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsFirstAttribute : Attribute;

/// <summary>
/// Runs the test classes marked <see cref="StartsFirstAttribute"/> before the others (each class is a
/// collection of its own, and collections run side by side as threads come free), the rest in their
/// usual order.
/// </summary>
public sealed class LongFirst : ITestCollectionOrderer
{
    private const string Prefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => testCollections.OrderBy(c => StartsFirst(c) ? 0 : 1);

    private static bool StartsFirst(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[Prefix.Length..]);
        return type?.GetCustomAttributes(typeof(StartsFirstAttribute)).Any() == true;
    }
}
