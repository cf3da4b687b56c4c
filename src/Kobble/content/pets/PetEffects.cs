/*
 * Builds the particle effects and the footprint template that hang on a pet's nodes, and returns
 * each one switched off. The particle effects start in Effect, which creates, places and
 * deactivates a node, and then add an emitter to it. Nothing here turns them on: the caller keeps
 * the returned node and activates it when needed. Sizes that depend on the pet come from the
 * height passed in.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Content;

/// <summary>The pet's effects, each an inactive node the pet's behaviours switch on and off.</summary>
public static class PetEffects
{
    static readonly Color Flame = Color.FromHex("#FF8A1E");
    /// <summary>
    /// The fourth value is an alpha of 0, so flames fade out as they cool to red instead of
    /// vanishing abruptly.
    /// </summary>
    static readonly Color Ember = new(0.9f, 0.15f, 0.05f, 0f);

    static SceneNode Effect(Scene s, SceneNode parent, string name, Vector3 at)
    {
        var n = s.CreateNode(name, parent);
        n.LocalPosition = at;
        // Switched off before the caller adds an emitter, so the effect is never active while half
        // built.
        n.SetActive(false);
        return n;
    }

    /// <summary>Flames licking up round the pet while it burns.</summary>
    public static SceneNode Fire(Scene s, SceneNode pet, float height)
    {
        var n = Effect(s, pet, "FireObjectDog", new Vector3(0, height * 0.35f, 0));
        n.AddBehaviour<ParticleEmitter>(e =>
        {
            // The flames scale with the pet: a height of 0.5 gives a radius of 0.175. At 60 a
            // second for 0.6 seconds about 36 are alive, well under the cap of 80.
            e.Rate = 60f; e.Lifetime = 0.6f; e.StartSpeed = 1.6f; e.SpreadAngle = 20f; e.Radius = height * 0.35f;
            e.StartSize = 0.28f; e.EndSize = 0.05f; e.StartColor = Flame; e.EndColor = Ember;
            e.Gravity = new Vector3(0, 1.5f, 0); e.MaxParticles = 80;
        });
        // Smoke is a child of the fire node and is not deactivated itself, so it follows the
        // fire's switch. Its offset adds to the fire's, putting it at 0.75 of the height.
        var smoke = s.CreateNode("Smoke", n);
        smoke.LocalPosition = new Vector3(0, height * 0.4f, 0);
        smoke.AddBehaviour<ParticleEmitter>(e =>
        {
            e.Rate = 12f; e.Lifetime = 1.4f; e.StartSpeed = 1f; e.SpreadAngle = 25f;
            e.StartSize = 0.2f; e.EndSize = 0.6f; e.StartColor = new Color(0.35f, 0.33f, 0.3f, 0.6f); e.EndColor = new Color(0.5f, 0.5f, 0.5f, 0f);
            e.MaxParticles = 30;
        });
        return n;
    }

    /// <summary>Little stars spinning off the head after a hard knock.</summary>
    public static SceneNode HitStars(Scene s, SceneNode head)
    {
        var n = Effect(s, head, "HitParticles", new Vector3(0, 0.25f, 0));
        n.AddBehaviour<ParticleEmitter>(e =>
        {
            // The burst of 14 at time 0 marks the knock, and the steady rate adds about 13 more
            // within one lifetime, so the cap of 50 is not reached.
            e.Rate = 18f; e.Bursts = [new ParticleBurst(0f, 14)]; e.Lifetime = 0.7f; e.StartSpeed = 2.2f; e.SpreadAngle = 70f;
            e.StartSize = 0.16f; e.EndSize = 0.04f; e.StartColor = Palette.Yellow; e.EndColor = Palette.White.WithAlpha(0f);
            e.Gravity = new Vector3(0, -3f, 0); e.MaxParticles = 50;
        });
        return n;
    }

    /// <summary>A glow of rising sparkles (energy gained, or danger).</summary>
    public static SceneNode Sparkles(Scene s, SceneNode pet, float height, Color colour, string name)
    {
        var n = Effect(s, pet, name, new Vector3(0, height * 0.2f, 0));
        n.AddBehaviour<ParticleEmitter>(e =>
        {
            e.Rate = 25f; e.Lifetime = 0.9f; e.StartSpeed = 1.2f; e.SpreadAngle = 35f; e.Radius = height * 0.4f;
            // Only the alpha changes over a sparkle's life, so any colour passed in keeps its hue
            // while fading.
            e.StartSize = 0.12f; e.EndSize = 0.02f; e.StartColor = colour; e.EndColor = colour.WithAlpha(0f);
            e.Gravity = new Vector3(0, 0.8f, 0); e.MaxParticles = 40;
        });
        return n;
    }

    /// <summary>Drops of sweat falling from the head while the pet is hungry.</summary>
    public static SceneNode Sweat(Scene s, SceneNode head)
    {
        var n = Effect(s, head, "StartDamageParticle", new Vector3(0, 0.2f, 0));
        n.AddBehaviour<ParticleEmitter>(e =>
        {
            e.Rate = 5f; e.Lifetime = 0.8f; e.StartSpeed = 1.2f; e.SpreadAngle = 50f;
            e.StartSize = 0.08f; e.EndSize = 0.05f; e.StartColor = Palette.Blue; e.EndColor = Palette.Blue.WithAlpha(0f);
            // The strong downward pull makes the drops fall, where the fire and sparkles use a
            // positive value to rise.
            e.Gravity = new Vector3(0, -6f, 0); e.MaxParticles = 12;
        });
        return n;
    }

    /// <summary>A footprint: a dark paw mark flat on the ground (the template; copies are made at each step).</summary>
    public static SceneNode Footprint(Scene s, SceneNode parent)
    {
        var n = s.CreateNode("Footprint", parent);
        Parts.Ellipsoid(s, n, "Pad", new Vector3(0, 0.012f, 0), new Vector3(0.12f, 0.01f, 0.14f), Palette.Characters.PawPrint);
        // Toes sit at x = -0.05, 0 and 0.05, in a row ahead of the pad along z.
        for (int i = 0; i < 3; i++)
            Parts.Ellipsoid(s, n, "Toe", new Vector3(-0.05f + i * 0.05f, 0.012f, 0.1f), new Vector3(0.045f, 0.01f, 0.05f), Palette.Characters.PawPrint);
        n.SetActive(false);
        return n;
    }
}
