/*
 * Follows assembly references outward from the one that holds WindowHost, through names starting
 * with "Kobble" only, and fails if a name it reaches contains "Testing".
 */
using System.Reflection;

namespace Kobble.Desktop.Tests.Host;

public sealed class ShippedAssembliesTests
{
    [Fact]
    public void The_game_reaches_no_test_driver()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<Assembly>([typeof(WindowHost).Assembly]);
        while (todo.TryPop(out var a))
        {
            foreach (var r in a.GetReferencedAssemblies())
            {
                // Add is tested last, so only Kobble names enter the set, and a name met again is
                // skipped, which ends the walk.
                if (r.Name is null || !r.Name.StartsWith("Kobble", StringComparison.Ordinal) || !seen.Add(r.Name)) continue;
                Assert.DoesNotContain("Testing", r.Name, StringComparison.Ordinal);
                todo.Push(Assembly.Load(r));
            }
        }
        Assert.Contains("Kobble.Platform", seen); // the walk did follow the game's references
    }
}
