/*
 * Runs ParticleEmitter in a headless runtime and checks how many particles live, where they fly
 * and when the effect ends. Tests usually take an emitter from the Emitter helper, move time on
 * with Advance or Step, then read ParticleCount and the play flags. xUnit builds a new instance of
 * the class for each test case, so no runtime, scene or emitter carries over from one to the next.
 * Where a birth can fall on either side of a frame's edge, the count is checked as a narrow range.
 */
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Particles;

public sealed class ParticleEmitterTests
{
    readonly GameRuntime _rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
    readonly Scene _scene;

    public ParticleEmitterTests() => _scene = _rt.CreateScene(2);

    /// <summary>
    /// The settings go in through the init callback, so that PlayOnAwake and the bursts are in
    /// place before the first frame runs.
    /// </summary>
    ParticleEmitter Emitter(Action<ParticleEmitter> init) => _scene.CreateNode("Sparkles").AddBehaviour(init);

    [Fact]
    public void Particles_leave_at_the_rate_and_die_at_their_lifetime()
    {
        var e = Emitter(p => { p.Rate = 20f; p.Lifetime = 0.5f; });

        // 20 per second for 0.25 s makes 5 births; the range allows one still due at the frame's
        // edge.
        _rt.Advance(0.25f);
        Assert.InRange(e.ParticleCount, 4, 5);
        _rt.Advance(1f);
        Assert.InRange(e.ParticleCount, 9, 10); // the steady state: rate x lifetime
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Age < 0.5f));

        e.Stop();
        // Slightly more than one lifetime, so that even a particle born just before Stop has died.
        _rt.Advance(0.51f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_one_shot_burst_plays_once_then_the_emitter_ends_when_its_particles_die()
    {
        var e = Emitter(p =>
        {
            p.Rate = 0f;
            p.Looping = false;
            p.Duration = 0.5f;
            p.Lifetime = 1f;
            p.Bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.25f, 3)];
        });

        // One step is enough for the burst at time 0; the one at 0.25 s is still to come.
        _rt.Step();
        Assert.Equal(12, e.ParticleCount);
        _rt.Advance(0.3f);
        Assert.Equal(15, e.ParticleCount);
        Assert.True(e.IsEmitting);
        // About 0.57 s in, past the 0.5 s duration: emission is over, but the particles live 1 s,
        // so the emitter still counts as playing.
        _rt.Advance(0.25f);
        Assert.True(e.IsPlaying);
        Assert.False(e.IsEmitting);
        // The last burst left at about 0.25 s and dies at about 1.25 s, well before this point.
        _rt.Advance(1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void A_looping_burst_fires_once_per_cycle_whatever_the_frame_length(float frame)
    {
        var e = Emitter(p =>
        {
            // With a 10 s lifetime and room for 1000, no particle is lost, so the count is the sum
            // of the bursts fired.
            p.Rate = 0f;
            p.Duration = 0.2f;
            p.Lifetime = 10f;
            p.MaxParticles = 1000;
            p.Bursts = [new ParticleBurst(0f, 2)];
        });
        // Stops in the middle of the fifth cycle, so a small rounding error in the summed frames
        // can't add or drop a burst.
        _rt.Advance(0.9f, frame);
        Assert.Equal(10, e.ParticleCount); // cycles starting at 0, 0.2, 0.4, 0.6 and 0.8 s
    }

    [Fact]
    public void The_buffer_holds_at_most_max_particles()
    {
        // The limit is reached after about 0.03 s, and with a 5 s lifetime no particle dies to
        // make room.
        var e = Emitter(p => { p.Rate = 1000f; p.Lifetime = 5f; p.MaxParticles = 30; });
        _rt.Advance(1f);
        Assert.Equal(30, e.ParticleCount);
        e.Emit(10);
        Assert.Equal(30, e.ParticleCount);
    }

    [Fact]
    public void Hiding_the_node_clears_the_effect_and_showing_it_plays_again()
    {
        var e = Emitter(p => { p.Rate = 30f; p.Lifetime = 2f; });
        _rt.Advance(0.5f);
        Assert.True(e.ParticleCount > 0);

        // The count must drop within the call itself, as no frame runs before the check.
        e.Node.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        _rt.Advance(0.5f);
        Assert.False(e.IsPlaying);

        e.Node.SetActive(true);
        _rt.Advance(0.5f);
        Assert.True(e.IsPlaying);
        // 30 per second for 0.5 s gives 15. Particles kept from before, or births made up for the
        // hidden time, would push the count to about 30.
        Assert.InRange(e.ParticleCount, 14, 16);
    }

    [Fact]
    public void Effects_hidden_at_load_are_ready_so_showing_them_in_play_allocates_nothing()
    {
        var catalogue = new Kobble.Platform.Scenes.SceneCatalogue();
        catalogue.Register(3, "Effects", s =>
        {
            for (int i = 0; i < 2; i++)
            {
                var n = s.CreateNode("Hit " + i);
                n.AddBehaviour<ParticleEmitter>(p => { p.Rate = 50f; p.MaxParticles = 300; });
                n.SetActive(false);
            }
        });
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), catalogue: catalogue);
        rt.LoadScene(3);
        rt.RunFrames(10);
        var scene = rt.ActiveScene!;
        scene.Roots[0].SetActive(true); // the first one runs the code once
        rt.RunFrames(30);

        // The counter covers this thread only, so the frames must run on the thread that reads it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Roots[1].SetActive(true);
        rt.RunFrames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the second effect really played; an emitter that did nothing would allocate
        // nothing as well.
        Assert.True(scene.Roots[1].GetBehaviour<ParticleEmitter>()!.ParticleCount > 10);
    }

    [Fact]
    public void Without_play_on_awake_it_waits_for_play_and_emit_works_at_any_time()
    {
        var e = Emitter(p => { p.PlayOnAwake = false; p.Rate = 50f; });
        _rt.Advance(0.5f);
        Assert.Equal(0, e.ParticleCount);
        e.Emit(5);
        Assert.Equal(5, e.ParticleCount);
        e.Play();
        _rt.Advance(0.2f);
        // The 5 emitted by hand plus 50 x 0.2 = 10 from the rate, less one at the frame's edge.
        Assert.InRange(e.ParticleCount, 14, 15);
    }

    [Fact]
    public void Particles_fly_inside_the_cone_fall_with_gravity_and_fade_over_their_life()
    {
        var e = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 4f;
            p.SpreadAngle = 30f;
            p.Lifetime = 1f;
            p.StartSize = 1f;
            p.EndSize = 0f;
            p.StartColor = Color.White;
            p.EndColor = Color.Black.WithAlpha(0f);
        });
        e.Node.Position = new Vector3(0, 10, 0);
        e.Node.EulerAngles = new Vector3(90, 0, 0); // the node's up now points along +Z
        e.Emit(50);
        foreach (var p in e.Particles)
        {
            // Rounding can bring the dot product of two unit vectors just above 1, where Acos
            // returns NaN; the clamp prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.InRange(angle, 0f, 30.01f);
        }

        // Clearing removes the 50 cone particles, so that index 0 below is the one emitted next.
        e.Stop(clear: true);
        e.Gravity = new Vector3(0, -10, 0);
        // Without a start speed gravity alone moves the particle: 10 - 0.5 x 10 x 0.5² = 8.75. The
        // node is still turned, so a fall along world Y also shows that gravity doesn't turn with
        // it.
        e.StartSpeed = 0f;
        e.Emit(1);
        _rt.Advance(0.5f);
        var q = e.Particles[0];
        Assert.Equal(10f - 0.5f * 10f * 0.25f, q.Position.Y, 1);
        Assert.Equal(0.5f, q.Size, 1);
        Assert.Equal(0.5f, q.Color.A, 1);
    }

    [Fact]
    public void Effects_never_draw_from_the_game_s_random_source()
    {
        // The first value of an unused runtime is the reference. This works only while a runtime
        // created without a seed starts the same sequence as seed 1.
        var before = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1).Random.Value;
        var e = Emitter(p => { p.Rate = 100f; p.SpreadAngle = 90f; p.Radius = 1f; });
        _rt.Advance(0.5f);
        Assert.Equal(before, _rt.Random.Value);
    }
}
