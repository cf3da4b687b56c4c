using System.Reflection;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;
using Xunit.Abstractions;

namespace Kobble.Tests.Wiring;

/// <summary>Every behaviour the game defines is attached somewhere a player can reach.</summary>
public class SceneWiringTests(ITestOutputHelper output)
{
    /// <summary>Behaviour classes that no scene of the catalogue attaches yet, each with why.</summary>
    static readonly Dictionary<string, string> Unplaced = new()
    {
    };

    [Fact]
    public void Every_behaviour_class_of_the_game_is_attached_by_some_scene_of_the_catalogue()
    {
        var game = typeof(Kobble.Level.GameManagerScript).Assembly;
        var classes = game.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.IsNested || (typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && t.IsNestedPublic))
            .ToHashSet();

        var attached = new HashSet<Type>();
        var catalogue = SceneCatalogue.Discover();
        var indices = catalogue.BuildIndices.Where(i => i is >= 0 and <= 7).ToList();
        Assert.Contains(0, indices);
        foreach (int index in indices)
            foreach (var prefs in Starts())
            {
                var rt = GameRuntime.CreateHeadless(prefs(), seed: 1);
                rt.LoadScene(index);
                rt.RunFrames(5);
                foreach (var root in rt.ActiveScene!.Roots) Collect(root, attached);
            }

        var missing = classes.Where(t => !attached.Contains(t)).Select(t => t.Name).Order().ToList();
        foreach (var m in missing) output.WriteLine(m);
        var unexplained = missing.Where(m => !Unplaced.ContainsKey(m)).ToList();
        Assert.True(unexplained.Count == 0, "No scene attaches: " + string.Join(", ", unexplained));
        var stale = Unplaced.Keys.Where(k => !missing.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "Placed now, strike from the list: " + string.Join(", ", stale));
    }

    static IEnumerable<Func<PreferenceStore>> Starts()
    {
        yield return () => new MemoryPreferenceStore();
        yield return () => { var p = new MemoryPreferenceStore(); p.SetInt("GameModeSelect", 1); return p; };
    }

    static void Collect(SceneNode node, HashSet<Type> into)
    {
        foreach (var b in node.Behaviours) into.Add(b.GetType());
        foreach (var c in node.Children) Collect(c, into);
    }
}
