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

/// <summary>
/// Build index to scene builder. A game lists its scenes in one <see cref="ISceneTable"/>, named by the
/// <see cref="GameSceneTableAttribute"/> of its assembly; nothing else enters its catalogue.
/// </summary>
public sealed class SceneCatalogue
{
    /// <summary>The assembly whose scene table is the game's.</summary>
    public const string GameAssembly = "Kobble";

    readonly Dictionary<int, ISceneBuilder> _builders = [];

    /// <summary>Adds a builder; a second builder claiming a build index already taken is an error.</summary>
    public void Register(ISceneBuilder builder)
    {
        if (_builders.TryGetValue(builder.BuildIndex, out var taken))
            throw new InvalidOperationException(
                $"Build index {builder.BuildIndex} is taken by '{taken.Name}'; '{builder.Name}' cannot claim it too.");
        _builders[builder.BuildIndex] = builder;
    }

    /// <summary>Registers a builder written as a plain method.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(new DelegateBuilder(buildIndex, name, build));

    public bool TryGet(int buildIndex, out ISceneBuilder builder) => _builders.TryGetValue(buildIndex, out builder!);

    public IEnumerable<int> BuildIndices => _builders.Keys.Order();

    /// <summary>The game's catalogue: the scenes its table lists; empty when the platform runs on its own.</summary>
    public static SceneCatalogue ForGame()
    {
        var catalogue = new SceneCatalogue();
        Assembly game;
        try { game = Assembly.Load(GameAssembly); }
        catch (FileNotFoundException) { return catalogue; }
        var table = game.GetCustomAttribute<GameSceneTableAttribute>()
            ?? throw new InvalidOperationException($"{GameAssembly} names no scene table.");
        ((ISceneTable)Activator.CreateInstance(table.Table)!).RegisterAll(catalogue);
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

/// <summary>A game's list of its scenes by build index.</summary>
public interface ISceneTable
{
    void RegisterAll(SceneCatalogue catalogue);
}

/// <summary>Names the game's <see cref="ISceneTable"/> (a type with a parameterless constructor).</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameSceneTableAttribute(Type table) : Attribute
{
    public Type Table { get; } = table;
}
