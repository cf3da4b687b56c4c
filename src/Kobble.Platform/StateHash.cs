using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Kobble.Platform.Nodes;

namespace Kobble.Platform;

/// <summary>
/// A fingerprint of the game's state: the active scene, its nodes (name, active flag and local transform, to
/// the millimetre and the thousandth), the save's entries and the random source's state. Two runs that agree on
/// it are the same run as far as a player could tell.
/// </summary>
public static class StateHash
{
    public static string Of(GameRuntime rt)
    {
        var sb = new StringBuilder(1 << 16);
        sb.Append("frame ").Append(rt.Time.FrameCount).Append('\n');
        sb.Append("random ").Append(rt.Random.Seed).Append(' ').Append(rt.Random.Draws).Append('\n');
        sb.Append("paused ").Append(rt.IsPaused).Append('\n');
        if (rt.ActiveScene is { } scene)
        {
            sb.Append("scene ").Append(scene.BuildIndex).Append(' ').Append(scene.Name).Append('\n');
            foreach (var root in scene.Roots) Append(sb, root, 0);
        }
        sb.Append("save ").Append(Encoding.UTF8.GetString(rt.Prefs.ToJson())).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
    }

    static void Append(StringBuilder sb, SceneNode node, int depth)
    {
        if (node.Destroyed) return;
        sb.Append(' ', depth).Append(node.Name).Append(node.ActiveSelf ? " +" : " -");
        Append(sb, node.LocalPosition);
        var r = node.LocalRotation;
        if (r.W < 0) r = Quaternion.Negate(r); // q and -q are the same turn
        Append(sb, r.X); Append(sb, r.Y); Append(sb, r.Z); Append(sb, r.W);
        Append(sb, node.LocalScale);
        sb.Append('\n');
        foreach (var child in node.Children) Append(sb, child, depth + 1);
    }

    static void Append(StringBuilder sb, Vector3 v)
    {
        Append(sb, v.X); Append(sb, v.Y); Append(sb, v.Z);
    }

    static void Append(StringBuilder sb, float f)
    {
        sb.Append(' ');
        if (!float.IsFinite(f)) { sb.Append(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
        long rounded = (long)Math.Round(f * 1000.0);
        sb.Append(rounded == 0 ? 0 : rounded);
    }
}
