namespace Kobble.Desktop.Rendering;

/// <summary>
/// KOBBLE_DRAW_FAULT=1: the world's first mesh draw of every frame throws, in the middle of its pass, so that a run
/// shows the game riding out a drawing that always fails.
/// </summary>
public sealed class DrawFault : IDrawListener
{
    public static bool Requested => Environment.GetEnvironmentVariable("KOBBLE_DRAW_FAULT") == "1";

    public void Pass(System.Numerics.Matrix4x4 projection, System.Numerics.Matrix4x4 view, in FrameLights? lights) { }

    public void Mesh(in MeshDraw draw) => throw new InvalidOperationException("A drawing fault asked for by KOBBLE_DRAW_FAULT.");
}
