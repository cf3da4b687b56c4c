/*
 * Guards the direction of dependencies by searching the C# sources as text, without loading any
 * types. The main scan turns each namespace named on a line into a folder through
 * FolderOfNamespace and compares that folder's LayerOf index with the index of the folder being
 * read; a higher target is a breach. Another test tries the patterns and tables on known lines, so
 * that a pattern matching nothing cannot let the scan pass unnoticed. The scans need the source
 * tree on disk, which SourceOf finds by walking up from the test binaries to Kobble.sln.
 */
using System.Text.RegularExpressions;

namespace Kobble.Tests.Architecture;

/// <summary>
/// The game's folders sit in layers (docs/architecture.md): a folder may use its own layer and the ones below,
/// never one above. Read from the sources, so a new <c>using</c> or a qualified name that reaches up fails here.
/// </summary>
public sealed class LayerTests
{
    /// <summary>
    /// The row index is the height, so the order of the rows is the rule itself. Folders in the
    /// same row may use one another.
    /// </summary>
    static readonly string[][] Layers =
    [
        ["common", "state"],
        ["world", "rewards"],
        ["pet", "objectives", "level", "ads", "camera", "menu", "content"],
        ["scenes", "prefabs"],
    ];

    /// <summary>
    /// Lower-casing would not do, as Cameras lives in "camera". The scan skips a namespace that has
    /// no entry here, so a new folder needs one here as well as a place in Layers.
    /// </summary>
    static readonly Dictionary<string, string> FolderOfNamespace = new()
    {
        ["State"] = "state", ["World"] = "world", ["Rewards"] = "rewards", ["Pet"] = "pet",
        ["Objectives"] = "objectives", ["Level"] = "level", ["Ads"] = "ads", ["Cameras"] = "camera",
        ["Menu"] = "menu", ["Content"] = "content", ["Scenes"] = "scenes", ["Prefabs"] = "prefabs",
    };

    /// <summary>
    /// Group 1 is the first segment below Kobble, so "Kobble.Menu.ItemsObejct" gives "Menu". The
    /// lookahead leaves out the engine's own Kobble.Platform.
    /// </summary>
    static readonly Regex GameReference = new(@"\bKobble\.(?!Platform\b)([A-Z]\w*)", RegexOptions.Compiled);

    // Inside namespace Kobble.X a name can start at the namespace below Kobble ("Prefabs.UiKit.Calm"). Only the
    // top layer's names are checked in this form: lower names are also common property names ("Ads.HideBanner").
    static readonly Regex TopLayerReference = new(@"(?<![\w.])(Prefabs|Scenes)\.[A-Z]", RegexOptions.Compiled);

    static int LayerOf(string folder)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (Layers[i].Contains(folder)) return i;
        // Throwing makes a new folder fail the test until someone decides its layer.
        throw new InvalidOperationException($"src/Kobble/{folder} is in no layer: add it to the table and to docs/architecture.md");
    }

    static string SourceOf(string project)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kobble.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("Kobble.sln not found"), "src", project);
    }

    static string GameSource() => SourceOf("Kobble");

    [Fact]
    public void No_folder_of_the_game_reaches_a_layer_above_its_own()
    {
        var root = GameSource();
        var breaches = new List<string>();
        foreach (var folder in Directory.GetDirectories(root).Select(Path.GetFileName).OfType<string>())
        {
            // Build output can hold generated sources, and LayerOf would throw on these two names.
            if (folder is "bin" or "obj") continue;
            int own = LayerOf(folder);
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var lines = File.ReadAllLines(file);
                for (int n = 0; n < lines.Length; n++)
                {
                    var line = lines[n].TrimStart();
                    // Whole-line comments, documentation included, may mention a higher layer
                    // without depending on it.
                    if (line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith("namespace ", StringComparison.Ordinal)) continue;
                    // Both patterns put the namespace in group 1, so their matches are handled
                    // alike. "Kobble.Prefabs.X" is not reported twice, because the second pattern
                    // refuses a name that follows a dot.
                    foreach (Match m in GameReference.Matches(line).Concat(TopLayerReference.Matches(line)))
                    {
                        if (!FolderOfNamespace.TryGetValue(m.Groups[1].Value, out var target)) continue;
                        // Equal layers pass. A file in world (1) that names Kobble.Menu (2) is a
                        // breach, while the reverse is allowed.
                        if (LayerOf(target) > own)
                            breaches.Add($"{Path.GetRelativePath(root, file)}:{n + 1} ({folder}) uses {target}");
                    }
                }
            }
        }
        Assert.True(breaches.Count == 0, "folders reaching up a layer:\n" + string.Join("\n", breaches));
    }

    [Fact]
    public void The_check_sees_a_reference_that_reaches_up()
    {
        Assert.Matches(GameReference, "using Kobble.Level;");
        Assert.Matches(GameReference, "var g = new Kobble.Menu.ItemsObejct();");
        Assert.DoesNotMatch(GameReference, "using Kobble.Platform.Nodes;");
        Assert.Matches(TopLayerReference, "Tabs[i].Color = Prefabs.UiKit.Calm;");
        // The engine has a Scenes namespace as well; the dot before it keeps it from being taken
        // for the game's top layer.
        Assert.DoesNotMatch(TopLayerReference, "using Kobble.Platform.Scenes;");
        Assert.True(LayerOf(FolderOfNamespace["Level"]) > LayerOf("state"));
        Assert.True(LayerOf(FolderOfNamespace["Menu"]) > LayerOf("world"));
        Assert.True(LayerOf(FolderOfNamespace["Prefabs"]) > LayerOf("content"));
    }

    [Theory]
    [InlineData("Storage")]
    [InlineData("Diagnostics")]
    public void The_engine_layers_storage_and_log_stand_below_the_phone_services(string folder)
    {
        // The second alternative catches the shortened form, such as "Services.X", which code
        // inside Kobble.Platform can use without a using line.
        var services = new Regex(@"\bKobble\.Platform\.Services\b|\bServices\.[A-Z]");
        var breaches = Directory.EnumerateFiles(Path.Combine(SourceOf("Kobble.Platform"), folder), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadLines(f).Select((line, n) => (f, n, line)))
            .Where(x => !x.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && services.IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.n + 1}")
            .ToList();
        Assert.True(breaches.Count == 0, $"{folder} uses Services:\n" + string.Join("\n", breaches));
    }
}
