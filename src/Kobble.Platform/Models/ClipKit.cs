using System.Numerics;
using Kobble.Platform.Animation;

namespace Kobble.Platform.Models;

/// <summary>Helpers the clip factories build cycles with.</summary>
internal static class ClipKit
{
    const int Samples = 8;

    /// <summary>
    /// A smooth swing of a joint over a looping clip: Euler angles <paramref name="bias"/> + <paramref name="amplitude"/> x
    /// sin(2 pi (cycles x t + phase)), and the same for the position offset, keyed at eight points per cycle.
    /// </summary>
    public static AnimationClip Swing(this AnimationClip clip, string joint, Vector3 amplitude, float phase = 0f, Vector3 bias = default,
        int cycles = 1, Vector3 offsetAmplitude = default, Vector3 offsetBias = default)
    {
        int keys = Samples * Math.Max(1, cycles);
        for (int i = 0; i <= keys; i++)
        {
            float t = (float)i / keys;
            float sine = MathF.Sin(2f * MathF.PI * (cycles * t + phase));
            clip.Key(joint, t, bias + amplitude * sine, offsetBias + offsetAmplitude * sine);
        }
        return clip;
    }

    /// <summary>Keys one joint through poses at the given times (Euler degrees; offsets optional).</summary>
    public static AnimationClip Poses(this AnimationClip clip, string joint, params (float Time, Vector3 Euler)[] poses)
    {
        foreach (var (time, euler) in poses) clip.Key(joint, time, euler);
        return clip;
    }

    public static AnimationClip Moves(this AnimationClip clip, string joint, params (float Time, Vector3 Euler, Vector3 Offset)[] poses)
    {
        foreach (var (time, euler, offset) in poses) clip.Key(joint, time, euler, offset);
        return clip;
    }

    public static Vector3 X(float degrees) => new(degrees, 0, 0);
    public static Vector3 Y(float degrees) => new(0, degrees, 0);
    public static Vector3 Z(float degrees) => new(0, 0, degrees);
}
