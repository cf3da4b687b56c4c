using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Content;

/// <summary>Small steps for building props out of primitive parts: a node with one shape, and solid or trigger volumes.</summary>
public static class Parts
{
    public static SceneNode Group(Scene scene, SceneNode? parent, string name, Vector3 position, float headingDegrees = 0f)
    {
        var n = scene.CreateNode(name, parent);
        n.LocalPosition = position;
        if (headingDegrees != 0f) n.LocalEulerAngles = new Vector3(0f, headingDegrees, 0f);
        return n;
    }

    /// <summary>A node drawing one primitive of the given full size (box extents; diameter and height for round shapes).</summary>
    public static SceneNode Shape(Scene scene, SceneNode parent, string name, MeshShape shape, Vector3 position, Vector3 size,
        Color color, Vector3 euler = default, Surface texture = Surface.Plain)
    {
        var n = scene.CreateNode(name, parent);
        n.LocalPosition = position;
        if (euler != default) n.LocalEulerAngles = euler;
        n.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Size = shape is MeshShape.Capsule or MeshShape.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
            r.Material = new Material(color) { Texture = texture };
        });
        return n;
    }

    public static SceneNode Box(Scene s, SceneNode p, string name, Vector3 pos, Vector3 size, Color c, Vector3 euler = default, Surface texture = Surface.Plain) =>
        Shape(s, p, name, MeshShape.Box, pos, size, c, euler, texture);

    public static SceneNode Ball(Scene s, SceneNode p, string name, Vector3 pos, float diameter, Color c) =>
        Shape(s, p, name, MeshShape.Sphere, pos, new Vector3(diameter), c);

    public static SceneNode Ellipsoid(Scene s, SceneNode p, string name, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        Shape(s, p, name, MeshShape.Sphere, pos, size, c, euler);

    public static SceneNode Cylinder(Scene s, SceneNode p, string name, Vector3 pos, float diameter, float height, Color c, Vector3 euler = default, Surface texture = Surface.Plain) =>
        Shape(s, p, name, MeshShape.Cylinder, pos, new Vector3(diameter, height, diameter), c, euler, texture);

    public static SceneNode Cone(Scene s, SceneNode p, string name, Vector3 pos, float diameter, float height, Color c, Vector3 euler = default) =>
        Shape(s, p, name, MeshShape.Cone, pos, new Vector3(diameter, height, diameter), c, euler);

    public static SceneNode Capsule(Scene s, SceneNode p, string name, Vector3 pos, float diameter, float height, Color c, Vector3 euler = default) =>
        Shape(s, p, name, MeshShape.Capsule, pos, new Vector3(diameter, height, diameter), c, euler);

    /// <summary>A solid box volume on the node (static unless the node or a parent has a body).</summary>
    public static BoxCollider Solid(SceneNode node, Vector3 size, Vector3 center = default) =>
        node.AddBehaviour<BoxCollider>(b => { b.Size = size; b.Center = center; });

    public static BoxCollider Trigger(SceneNode node, Vector3 size, Vector3 center = default) =>
        node.AddBehaviour<BoxCollider>(b => { b.Size = size; b.Center = center; b.IsTrigger = true; });

    /// <summary>Gives a node a body: dynamic with a mass, or kinematic.</summary>
    public static Rigidbody Body(SceneNode node, float mass, bool kinematic = false) =>
        node.AddBehaviour<Rigidbody>(b => { b.Mass = mass; b.IsKinematic = kinematic; });
}
