namespace Kobble.Platform.Rendering;

/// <summary>The procedural texture of a material: the host's patterns, shading the material's colour. <see cref="Plain"/> has none.</summary>
public enum Surface { Plain, Grass, Wood, Tiles }
