/*
 * Ties the Surface enum to ProceduralTextures.Names: a surface's numeric value minus one is its
 * index there, and its name in lower case is the entry.
 */
using Kobble.Desktop.Rendering;
using Kobble.Platform.Rendering;

namespace Kobble.Desktop.Tests.Rendering;

public sealed class ProceduralTexturesTests
{
    [Fact]
    public void Every_surface_but_plain_has_its_texture_at_its_place_in_the_list()
    {
        var textured = Enum.GetValues<Surface>().Where(s => s != Surface.Plain).ToArray();
        // Equal counts also catch a leftover name that no surface uses.
        Assert.Equal(textured.Length, ProceduralTextures.Names.Length);
        foreach (var s in textured)
        {
            string name = ProceduralTextures.Names[(int)s - 1];
            Assert.Equal(s.ToString().ToLowerInvariant(), name);
            Assert.NotNull(ProceduralTextures.Pixels(name));
        }
    }
}
