/*
 * Times one frame of a thousand animators that share one controller, and the bytes that frame
 * allocates. The controller's clips name methods on Walker, which count the events they receive.
 * Each frame sets the Attack flag on a shifting part of the crowd and then steps the host once, so
 * walking, attacking and returning all go on during the measurement. A final look at the counters
 * proves that events were really delivered.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>Cost of a thousand animators walking, with footstep events going to a receiver on each.</summary>
public sealed class AnimatorSuite : IBenchSuite
{
    public IEnumerable<string> Names => ["animator.1000.ms", "animator.1000.alloc_bytes"];

    private sealed class Walker : MonoBehaviour
    {
        public int steps, strikes;
        /// <summary>
        /// The controller's Event calls refer to this method and EventDamage by name, so renaming
        /// either one means changing those strings too.
        /// </summary>
        public void SoundMove() => steps++;
        public void EventDamage(int kind) => strikes += kind;
    }

    public void Run(BenchReport report)
    {
        var controller = AnimatorController.Create("Walker")
            .Bool("Running").Bool("Attack")
            .State("Idle", 1f, loop: true)
            .State("Running", 0.5f, loop: true).Event(0.25f, "SoundMove").Event(0.75f, "SoundMove")
            .State("attack", 0.8f).Event(0.5f, "EventDamage", 1)
            .Transition("Idle", "Running", ("Running", true))
            .Transition("Running", "Idle", ("Running", false))
            .FromAnyState("attack", ("Attack", true))
            .TransitionAfter("attack", "Running", 1f, ("Attack", false))
            .Build();
        using var host = new GameHost();
        var animators = new Animator[1000];
        for (int i = 0; i < animators.Length; i++)
        {
            var go = new GameObject("w" + i);
            go.AddComponent<Walker>();
            var a = go.AddComponent<Animator>();
            a.controller = controller;
            a.SetBool("Running", true);
            animators[i] = a;
        }
        int frame = 0;
        void Frame()
        {
            // Every unit swings once every two seconds, at different moments.
            frame++;
            // Attack is on for 10 of every 120 frames, shifted by one frame per index: animator 0
            // has it on in frames 120 to 129, animator 1 in 119 to 128. Some 83 of the thousand
            // therefore have it set in any frame, which keeps the load even.
            for (int i = 0; i < animators.Length; i++)
                animators[i].SetBool("Attack", (frame + i) % 120 < 10);
            host.Step();
        }
        Warmup.For(1.5, Frame);
        report.Add("animator.1000.ms", BenchReport.MeasureMs(60, 600, Frame), "ms");
        report.Add("animator.1000.alloc_bytes", BenchReport.MeasureBytes(60, 600, Frame), "bytes/frame");
        // The figures mean nothing if the clips' events never reached their receivers.
        var w = animators[0].GetComponent<Walker>()!;
        if (w.steps == 0 || w.strikes == 0) throw new InvalidOperationException("animator bench: no clip events arrived");
    }
}
