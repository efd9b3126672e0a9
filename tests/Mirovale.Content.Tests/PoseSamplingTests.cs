/*
 * Holds the faster ways of sampling a pose clip to the plain one: Sample gives Euler angles,
 * MathUtil.Euler turns them into a quaternion, and SampleTurn and SampleAll must return the same
 * bits. Every track of every clip in PoseLibrary is tried. Times repeat and come in different
 * orders, so an answer kept from an earlier time and returned for the wrong one would show.
 */
using System.Numerics;
using Mirovale.Content.Poses;
using Mirovale.Engine;

namespace Mirovale.Content.Tests;

public class PoseSamplingTests
{
    [Fact]
    public void A_kept_turn_is_the_very_turn_the_keys_give_whatever_the_order_of_the_times_asked()
    {
        // Times that fall on keys, between keys, on the wrap, and the same time again after others.
        float[] times = [0f, 0.1f, 0.25f, 0.5f, 0.999f, 0.1f, 1f, 0.37f, 0f, 0.5f, 0.73f, 0.37f];
        // The second round asks the same times backwards, so each is reached after a different
        // neighbour.
        foreach (var rig in PoseLibrary.All)
            foreach (var clip in rig.Clips.Values)
                foreach (var track in clip.Tracks)
                    for (int round = 0; round < 2; round++)
                        foreach (float t in round == 0 ? times : times.Reverse())
                        {
                            track.Sample(t, clip.Loop, out var euler, out var shift);
                            track.SampleTurn(t, clip.Loop, out var turn, out var kept);
                            var want = MathUtil.Euler(euler);
                            Assert.True(Same(want, turn) && shift == kept, $"{rig.Name}/{clip.State}/{track.Bone} at {t}");
                        }
    }

    [Fact]
    public void A_whole_clip_sampled_at_once_gives_every_track_its_own_turn_on_any_thread()
    {
        float[] times = [0f, 0.1f, 0.25f, 0.5f, 0.999f, 0.1f, 1f, 0.37f, 0f, 0.5f, 0.73f, 0.37f];
        var failures = new List<string>();
        void Check()
        {
            // Each run of Check has its own scratch array, since several threads run it at once.
            var scratch = new PoseSample[16];
            foreach (var rig in PoseLibrary.All)
                foreach (var clip in rig.Clips.Values)
                    foreach (float t in times)
                    {
                        var all = clip.SampleAll(t, scratch);
                        // Failures are collected under a lock, not asserted here: List is not
                        // thread-safe, and an exception on a plain thread would end the process
                        // instead of failing the test.
                        if (all.Length != clip.Tracks.Length) { lock (failures) failures.Add($"{rig.Name}/{clip.State}: {all.Length} answers"); continue; }
                        for (int i = 0; i < all.Length; i++)
                        {
                            clip.Tracks[i].Sample(t, clip.Loop, out var euler, out var shift);
                            if (!Same(MathUtil.Euler(euler), all[i].Turn) || shift != all[i].Shift)
                                lock (failures) failures.Add($"{rig.Name}/{clip.State}/{clip.Tracks[i].Bone} at {t}");
                        }
                    }
        }
        // Each of the first few threads to ask a clip keeps answers of its own; later ones get theirs computed afresh.
        Check();
        // Joined before going on, so the last Check of this part shows whether the first thread's
        // answers survived another thread's visit.
        var other = new Thread(Check);
        other.Start();
        other.Join();
        Check();
        // More threads at once than a clip keeps answers for, all asking together.
        var together = Enumerable.Range(0, 12).Select(_ => new Thread(() => { for (int r = 0; r < 20; r++) Check(); })).ToList();
        together.ForEach(t => t.Start());
        together.ForEach(t => t.Join());
        Assert.Empty(failures);
    }

    /// <summary>
    /// Compares bit patterns, so 0 and -0 count as different, which == would let pass.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y) &&
        BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z) && BitConverter.SingleToUInt32Bits(a.W) == BitConverter.SingleToUInt32Bits(b.W);
}
