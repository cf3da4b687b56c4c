using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Models;

/// <summary>
/// A pivot of a model that clips turn and move by name. <see cref="Parent"/> is another joint's name, or null for
/// the model's root node; <see cref="Position"/> and <see cref="Rotation"/> (Euler degrees) are its rest pose in
/// the parent joint's space.
/// </summary>
public sealed record ModelJoint(string Name, string? Parent, Vector3 Position, Vector3 Rotation = default);

/// <summary>
/// A visible primitive hung from a joint (<see cref="Parent"/>, null: the root node): its shape, its size in
/// model units (see <see cref="MeshRenderer"/> for each primitive's unit size), its offset and rotation (Euler
/// degrees) from the joint, and its colour.
/// </summary>
public sealed record ModelPart(string Name, string? Parent, MeshShape Shape, Vector3 Size, Vector3 Offset, Vector3 Rotation, Color Color);

/// <summary>A model as plain data: joints first (a joint's parent comes before it), then parts.</summary>
public sealed class ModelDescription
{
    public string Name = "Model";
    public List<ModelJoint> Joints { get; } = [];
    public List<ModelPart> Parts { get; } = [];

    public ModelDescription(string name) => Name = name;

    public ModelDescription Joint(string name, string? parent, Vector3 position, Vector3 rotation = default)
    {
        Joints.Add(new ModelJoint(name, parent, position, rotation));
        return this;
    }

    public ModelDescription Part(string name, string? parent, MeshShape shape, Vector3 size, Vector3 offset, Color color, Vector3 rotation = default)
    {
        Parts.Add(new ModelPart(name, parent, shape, size, offset, rotation, color));
        return this;
    }

    public bool HasJoint(string name)
    {
        foreach (var j in Joints) if (j.Name == name) return true;
        return false;
    }
}

/// <summary>Turns a <see cref="ModelDescription"/> into scene nodes: one node per joint and per part, parts drawn by a <see cref="MeshRenderer"/>.</summary>
public static class ModelBuilder
{
    /// <summary>
    /// Builds the model under <paramref name="parent"/> and returns its root node (named after the model).
    /// Throws, before creating anything, when a name repeats or a parent joint is missing.
    /// </summary>
    public static SceneNode Build(SceneNode parent, ModelDescription d)
    {
        Validate(d);
        var root = parent.Scene.CreateNode(d.Name, parent);
        var joints = new Dictionary<string, SceneNode>(d.Joints.Count, StringComparer.Ordinal);
        foreach (var j in d.Joints)
        {
            var node = parent.Scene.CreateNode(j.Name, j.Parent is null ? root : joints[j.Parent]);
            node.LocalPosition = j.Position;
            node.LocalEulerAngles = j.Rotation;
            joints[j.Name] = node;
        }
        foreach (var p in d.Parts)
        {
            var node = parent.Scene.CreateNode(p.Name, p.Parent is null ? root : joints[p.Parent]);
            node.LocalPosition = p.Offset;
            node.LocalEulerAngles = p.Rotation;
            var shape = p.Shape;
            var size = p.Size;
            var color = p.Color;
            node.AddBehaviour<MeshRenderer>(r =>
            {
                r.Shape = shape;
                r.Size = size;
                r.Material = new Material(color);
            });
        }
        return root;
    }

    static void Validate(ModelDescription d)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var j in d.Joints)
        {
            if (j.Parent is not null && !names.Contains(j.Parent))
                throw new InvalidOperationException($"Model '{d.Name}': joint '{j.Name}' hangs from '{j.Parent}', which is not a joint listed before it.");
            if (!names.Add(j.Name)) throw new InvalidOperationException($"Model '{d.Name}': the name '{j.Name}' is used twice.");
        }
        var joints = new HashSet<string>(names, StringComparer.Ordinal);
        foreach (var p in d.Parts)
        {
            if (p.Parent is not null && !joints.Contains(p.Parent))
                throw new InvalidOperationException($"Model '{d.Name}': part '{p.Name}' hangs from '{p.Parent}', which is not a joint.");
            if (!names.Add(p.Name)) throw new InvalidOperationException($"Model '{d.Name}': the name '{p.Name}' is used twice.");
        }
    }
}
