/*
 * Run fills one headless scene with rigs, tweens and emitters, warms it up, and measures a single
 * long RunFrames. Two controllers made by Controller, one for pets and one for people, are shared
 * by the rigs, and a Driver on each model feeds its Animator the parameters those controllers
 * test. Mover keeps short tweens starting throughout, while the pulses set up in Run loop without
 * end. The parameter names in Driver and Controller must stay the same.
 */
using System.Diagnostics;
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;
using Kobble.Platform.Tweening;

namespace Kobble.Bench;

/// <summary>
/// 50 animated rigs (35 pets, 15 people) whose parameters change as they play, with clip events, plus 300 running
/// tweens (150 endless pulses, about 150 short moves started and ended all the time) and 10 particle emitters:
/// time and bytes per frame.
/// </summary>
public static class AnimationBench
{
    /// <summary>Drives an animator like a pet's handler: the walk blend each frame, a run now and then.</summary>
    sealed class Driver : Behaviour
    {
        /// <summary>
        /// Phase sets rigs apart in time. It must stay below 120, or the jump test in Update is
        /// never met.
        /// </summary>
        public int Phase, Steps;
        Animator? _anim;
        protected internal override void Start() => _anim = GetBehaviour<Animator>();
        protected internal override void Update()
        {
            float t = (float)Runtime.Time.Time + Phase * 0.37f;
            // Swings between 0 and 1, crossing both the 0.6 and 0.4 thresholds in Controller, so
            // rigs keep changing between Idle and Walk.
            _anim!.SetFloat("Speed", 0.5f + 0.5f * MathF.Sin(t));
            // Flips every 3 s: t = 4 gives 1, so run is on; t = 7 gives 2, so it is off.
            _anim.SetBool("run", (int)(t / 3f) % 2 == 1);
            // With phases 0 to 49, each rig jumps once in 120 frames and no two in the same frame.
            if (Runtime.Time.FrameCount % 120 == Phase) _anim.SetTrigger("jump");
        }
        /// <summary>
        /// Reached through the walk clip's events, which carry its name.
        /// </summary>
        public void Footstep() => Steps++;
    }

    /// <summary>Starts a short move every few frames, as pick-ups and pop-ups do.</summary>
    sealed class Mover : Behaviour
    {
        public int Phase;
        protected internal override void Update()
        {
            // Each mover acts once in 30 frames; the 150 phases spread that to 5 new tweens every
            // frame.
            if ((Runtime.Time.FrameCount + Phase) % 30 != 0) return;
            // A mover's next turn comes 30 frames later, when the second term has moved on by one,
            // so y differs from the last target and there is a real move to make.
            var target = new Vector3(Phase % 7, (Runtime.Time.FrameCount / 30) % 3, 0);
            Tween.MoveLocal(Node, target, 0.5f).SetEase(Ease.OutBack);
        }
    }

    static AnimatorController Controller(AnimationClip idle, AnimationClip walk, AnimationClip run, AnimationClip jump)
    {
        // The events are put on the clip passed in, so each controller needs a walk clip of its
        // own.
        walk.Event(0.5f, nameof(Driver.Footstep)).Event(1f, nameof(Driver.Footstep));
        var c = new AnimatorController().AddFloat("Speed").AddBool("run").AddTrigger("jump");
        c.AddState("Idle", idle);
        c.AddState("Walk", walk, speedParameter: "Speed");
        c.AddState("Run", run);
        c.AddState("Jump", jump);
        // The gap between 0.6 and 0.4 keeps a rig from flickering between the two states: at 0.5
        // it stays in whichever it is in.
        c.AddTransition("Idle", "Walk").Greater("Speed", 0.6f);
        c.AddTransition("Walk", "Idle").Less("Speed", 0.4f);
        // Run is entered only from Walk, so an idle rig with run set must first pass the 0.6
        // speed.
        c.AddTransition("Walk", "Run").If("run");
        c.AddTransition("Run", "Walk").IfNot("run");
        c.AddTransition("Jump", "Idle").AtExitTime(1f);
        c.AddAnyStateTransition("Jump").If("jump").Blend(0.05f);
        return c;
    }

    public static void Run()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(2);
        var pet = QuadrupedParams.Dog();
        var person = new BipedParams();
        var pets = Controller(QuadrupedClips.Idle(pet), QuadrupedClips.Walk(pet), QuadrupedClips.Run(pet), QuadrupedClips.Jump(pet));
        // Cheer takes the jump slot, so people answer the same "jump" trigger as pets.
        var people = Controller(BipedClips.Idle(person), BipedClips.Walk(person), BipedClips.Run(person), BipedClips.Cheer(person));

        int joints = 0;
        for (int i = 0; i < 50; i++)
        {
            var holder = scene.CreateNode("Rig" + i);
            holder.LocalPosition = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
            var model = i < 35 ? Quadruped.Build(holder, pet with { Pattern = (CoatPattern)(i % 4) }) : Biped.Build(holder, person);
            // Copied because a for loop's i is one variable shared by all lambdas that capture it.
            int phase = i;
            model.AddBehaviour<Driver>(d => d.Phase = phase);
            model.AddBehaviour<Animator>(a => a.Controller = i < 35 ? pets : people);
            joints += (i < 35 ? pets : people).Compile().Joints.Length;
        }
        for (int i = 0; i < 150; i++)
        {
            var n = scene.CreateNode("Pulse" + i);
            // Durations run from 0.4 to 0.8 s so the pulses do not turn together; i = 7 gives 0.6.
            // Every second one is set to realtime, so both kinds are measured.
            Tween.Scale(n, 1.3f, 0.4f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetRealtime(i % 2 == 0);
            int phase = i;
            scene.CreateNode("Mover" + i).AddBehaviour<Mover>(m => m.Phase = phase);
        }
        for (int i = 0; i < 10; i++)
            scene.CreateNode("Sparkles" + i).AddBehaviour<ParticleEmitter>(e => { e.Rate = 40f; e.Gravity = new Vector3(0, -4, 0); });

        rt.RunFrames(600); // warm up: every state, transition and tween path taken once
        var tweens = scene.GetSystem<TweenSystem>();

        const int frames = 3000;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        rt.RunFrames(frames);
        sw.Stop();
        // Read before any printing, so the report's own strings are not counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"animation: 50 rigs ({joints} animated joints), {tweens.PlayingCount} tweens running, 10 particle emitters");
        Console.WriteLine($"  time per frame   {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
        Console.WriteLine($"  bytes per frame  {(double)bytes / frames:F1}");
        Console.WriteLine($"  gen-0 GCs        {GC.CollectionCount(0) - gc0}");
    }
}
