using System.Reflection;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Scenes;

/// <summary>
/// Builds one scene, as a scene editor's saved file would: creates nodes, attaches behaviours, sets fields.
/// <see cref="Build"/> may yield progress fractions (0..1) between chunks; the asynchronous loader runs one
/// chunk per frame.
/// </summary>
public interface ISceneBuilder
{
    int BuildIndex { get; }
    string Name { get; }
    IEnumerable<float> Build(Scene scene);
}

/// <summary>Build index to scene builder. The game's builders are found by reflection on first use.</summary>
public sealed class SceneCatalogue
{
    readonly Dictionary<int, ISceneBuilder> _builders = [];

    public void Register(ISceneBuilder builder) => _builders[builder.BuildIndex] = builder;

    /// <summary>Registers a builder written as a plain method.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(new DelegateBuilder(buildIndex, name, build));

    public bool TryGet(int buildIndex, out ISceneBuilder builder) => _builders.TryGetValue(buildIndex, out builder!);

    public IEnumerable<int> BuildIndices => _builders.Keys.Order();

    /// <summary>A catalogue of every public <see cref="ISceneBuilder"/> with a parameterless constructor in the game's assemblies.</summary>
    public static SceneCatalogue Discover()
    {
        var catalogue = new SceneCatalogue();
        var assemblies = new List<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        try
        {
            var game = Assembly.Load("Kobble");
            if (!assemblies.Contains(game)) assemblies.Add(game);
        }
        catch (FileNotFoundException) { /* the platform on its own: no authored scenes */ }
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            var name = asm.GetName().Name ?? "";
            if (!name.StartsWith("Kobble", StringComparison.Ordinal)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(ISceneBuilder).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (t.GetCustomAttribute<NotInCatalogueAttribute>() is not null) continue;
                catalogue.Register((ISceneBuilder)Activator.CreateInstance(t)!);
            }
        }
        return catalogue;
    }

    sealed class DelegateBuilder(int index, string name, Action<Scene> build) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => name;
        public IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }
}

/// <summary>Keeps a builder (a test fixture, say) out of the discovered catalogue.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NotInCatalogueAttribute : Attribute;
