using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>Runs alone: collections are process-wide, and other tests' garbage would start some of their own.</summary>
[CollectionDefinition("collections", DisableParallelization = true)]
public sealed class CollectionsAlone { }

[Collection("collections")]
public class CollectionPaceTests
{
    /// <summary>Allocates a set number of bytes a frame in small pieces and keeps the last few hundred, as a fight keeps its copies.</summary>
    private sealed class Allocator : MonoBehaviour
    {
        public int bytesPerFrame;
        private readonly Queue<byte[]> _kept = new();

        protected override void Update()
        {
            for (int left = bytesPerFrame; left > 0; left -= 16 * 1024)
            {
                _kept.Enqueue(new byte[Math.Min(left, 16 * 1024)]);
                if (_kept.Count > 256) _kept.Dequeue();
            }
        }
    }

    // Per frame: bytes allocated, the pace, and the paced collections 40 frames may start (from, to:
    // the first frame only takes its mark, and a collection the runtime starts itself resets the count;
    // frames that waited for a full collection running in the background count with them).
    [Theory]
    [InlineData(0, 256 * 1024, 0, 0)]          // steady frames never collect
    [InlineData(64 * 1024, 0, 0, 0)]           // no pace: the runtime's own rhythm
    [InlineData(64 * 1024, 256 * 1024, 4, 10)] // a collection every four frames or so
    [InlineData(300 * 1024, 256 * 1024, 15, 40)]
    public void The_world_collects_once_its_thread_has_allocated_a_pace_of_bytes(int perFrame, int pace, int least, int most)
    {
        // Other tests' garbage may be under a full collection in the background: let it end first.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        using var host = new GameHost();
        host.World.CollectionPace = pace;
        new GameObject("garbage").AddComponent<Allocator>().bytesPerFrame = perFrame;
        host.Step(2);
        int gen1 = GC.CollectionCount(1), before = host.World.PacedCollections, waitedBefore = host.World.PaceWaits;

        host.Step(40);

        int paced = host.World.PacedCollections - before, waited = host.World.PaceWaits - waitedBefore;
        Assert.InRange(paced + waited, least, most);
        if (least > 0) Assert.True(paced > 0, "no collection was paced");
        if (perFrame == 0 || pace == 0) Assert.Equal(0, waited);
        Assert.True(GC.CollectionCount(1) - gen1 >= paced, "each paced collection takes both young generations");
    }
}
