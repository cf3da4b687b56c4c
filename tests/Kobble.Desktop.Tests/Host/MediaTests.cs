/*
 * Checks by numbers alone what the audio and rendering code produces: WAV bytes, generated shapes,
 * the verdict on unusable meshes and the camera projection. The shape tests share
 * AssertUnitShapeFacingOutwards, which first requires MeshCache.Check to find no problem, so its
 * loops can rely on matching arrays and valid indices. The BadMeshes rows drive that same check
 * the other way and look for its message.
 */
using System.Buffers.Binary;
using System.Numerics;
using Kobble.Desktop.Audio;
using Kobble.Desktop.Rendering;
using Kobble.Platform.Audio;
using Kobble.Platform.Rendering;

namespace Kobble.Desktop.Tests.Host;

public sealed class MediaTests
{
    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav_with_clipped_samples()
    {
        // The samples cover silence, both limits, a value that needs rounding, two beyond the
        // range and NaN.
        var clip = new AudioClip("t", [0f, 1f, -1f, 0.5f, 3f, -3f, float.NaN], 22050);
        var wav = WavFile.Encode(clip);
        Assert.Equal(WavFile.HeaderBytes + 7 * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first eight bytes: a 44-byte header and 14 bytes of samples
        // give 58 - 8 = 50.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));      // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var samples = Enumerable.Range(0, 7).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // Samples are limited to -1..1 and scaled by 32767, so -1 gives -32767 and not -32768. 0.5
        // gives 16383.5, which rounds to 16384, and NaN turns into silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, samples);
    }

    [Fact]
    public void The_capsule_is_one_wide_two_tall_closed_and_faces_outwards() =>
        AssertUnitShapeFacingOutwards(ShapeMeshes.Capsule(), new Vector3(0.5f, 1f, 0.5f));

    /// <summary>
    /// Half sizes, not full ones: capsule and cylinder are two units tall, the cone one. Twelve
    /// slices is a multiple of four, so a ring starting on an axis still touches all four sides of
    /// the box.
    /// </summary>
    public static TheoryData<string, MeshData, Vector3> RoundShapes => new()
    {
        { "coarse capsule", ShapeMeshes.Capsule(slices: 12, capRings: 3), new Vector3(0.5f, 1f, 0.5f) },
        { "cylinder", ShapeMeshes.Cylinder(), new Vector3(0.5f, 1f, 0.5f) },
        { "coarse cylinder", ShapeMeshes.Cylinder(slices: 12), new Vector3(0.5f, 1f, 0.5f) },
        { "cone", ShapeMeshes.Cone(), new Vector3(0.5f, 0.5f, 0.5f) },
        { "coarse cone", ShapeMeshes.Cone(slices: 12), new Vector3(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Round_primitives_fill_their_unit_box_and_face_outwards(string shape, MeshData mesh, Vector3 halfSize)
    {
        // The name is there only to tell the rows apart in the test results.
        _ = shape;
        AssertUnitShapeFacingOutwards(mesh, halfSize);
    }

    /// <summary>Centred on the origin, filling the box of <paramref name="halfSize"/>, unit normals, every triangle counter-clockwise from outside.</summary>
    static void AssertUnitShapeFacingOutwards(MeshData mesh, Vector3 halfSize)
    {
        Assert.Null(MeshCache.Check(mesh));
        // Vector3.Min and Max work per component, giving the corners of the bounding box.
        // Aggregate without a seed throws on an empty array, which the check above has already
        // ruled out.
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(-halfSize, min) < 1e-3f, $"min {min}");
        Assert.True(Vector3.Distance(halfSize, max) < 1e-3f, $"max {max}");
        for (int i = 0; i < mesh.Positions.Length; i++)
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
        // Every real triangle winds counter-clockwise seen from outside: its face normal agrees with the vertex normals.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            // With b - a along +X and c - a along +Y the cross product points along +Z, towards a
            // viewer who sees the corners run counter-clockwise.
            var face = Vector3.Cross(b - a, c - a);
            // The length is twice the triangle's area; near zero, the direction means nothing.
            if (face.Length() < 1e-7f) continue; // the poles' slivers
            // Only the sign of the dot product matters, so the sum needs no averaging.
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// Each key is a fragment of the message expected for its mesh. With three vertices the valid
    /// indices are 0 to 2, so 3 and -1 test just past either end.
    /// </summary>
    public static TheoryData<string, MeshData> BadMeshes => new()
    {
        { "empty", new MeshData { Positions = [], Normals = [], Indices = [] } },
        { "normals for", new MeshData { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = [Vector3.UnitZ], Indices = [0, 1, 2] } },
        { "whole triangles", new MeshData { Positions = [Vector3.Zero, Vector3.UnitX], Normals = [Vector3.UnitZ, Vector3.UnitZ], Indices = [0, 1] } },
        { "index 3 is outside", new MeshData { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], Indices = [0, 1, 3] } },
        { "index -1 is outside", new MeshData { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], Indices = [0, -1, 2] } },
        { "finite", new MeshData { Positions = [Vector3.Zero, new(float.NaN, 0, 0), Vector3.UnitY], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], Indices = [0, 1, 2] } },
    };

    /// <summary>
    /// A null from Check, meaning the mesh was accepted, fails here as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Mesh_data_that_cannot_be_drawn_says_why(string problem, MeshData mesh) =>
        Assert.Contains(problem, MeshCache.Check(mesh));

    [Fact]
    public void The_projection_keeps_the_camera_clip_planes_and_field_of_view()
    {
        var rt = Kobble.Platform.GameRuntime.CreateHeadless(new Kobble.Platform.Storage.MemoryPreferenceStore());
        var cam = rt.CreateScene(0).CreateNode("cam").AddBehaviour<Camera>(c => { c.FieldOfView = 90f; c.NearClip = 0.5f; c.FarClip = 50f; });
        var p = SceneRenderer.Projection(cam, 2f);
        // The camera looks along -Z, so a distance in front of it is negated before the transform.
        // Dividing by W afterwards gives the normalised coordinate.
        Vector4 Clip(float z) => Vector4.Transform(new Vector4(0, 0, -z, 1), p);
        // Depth runs from -1 to 1 as in OpenGL, not from 0 to 1 as in System.Numerics' own
        // perspective matrices.
        Assert.Equal(-1f, Clip(0.5f).Z / Clip(0.5f).W, 4);  // near plane at depth -1
        Assert.Equal(1f, Clip(50f).Z / Clip(50f).W, 4);     // far plane at depth 1
        // The 90 degrees are vertical: at distance 1 the upper edge lies at tan 45° = 1, and
        // aspect 2 puts the side edge at 2 × 1 = 2.
        var edge = Vector4.Transform(new Vector4(2f, 1f, -1f, 1), p); // 45 degrees up, at the side for aspect 2
        Assert.Equal(1f, edge.Y / edge.W, 4);
        Assert.Equal(1f, edge.X / edge.W, 4);
    }
}
