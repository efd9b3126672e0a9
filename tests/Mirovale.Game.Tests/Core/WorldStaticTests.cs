using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Core;

/// <summary>
/// The game's statics (the phase, singletons) belong to a world: a fresh world starts from the
/// initial value, worlds taking turns on one thread each read back only their own value, and
/// worlds on different threads never see each other's.
/// </summary>
public class WorldStaticTests
{
    private static readonly WorldStatic<int> Counter = new(7);

    [Fact]
    public void Worlds_taking_turns_on_one_thread_each_keep_their_own_value()
    {
        using var a = new GameHost();
        using var b = new GameHost();
        a.World.MakeCurrent();
        Assert.Equal(7, Counter.Value);
        Counter.Value = 1;
        b.World.MakeCurrent();
        Assert.Equal(7, Counter.Value);
        Counter.Value = 2;
        // Reads in quick turns, the way one world's pass follows another's.
        for (int i = 0; i < 10; i++)
        {
            a.World.MakeCurrent();
            Assert.Equal(1 + i * 10, Counter.Value);
            Counter.Value += 10;
            b.World.MakeCurrent();
            Assert.Equal(2 + i * 10, Counter.Value);
            Counter.Value += 10;
        }
        using var fresh = new GameHost();
        fresh.World.MakeCurrent();
        Assert.Equal(7, Counter.Value);
    }

    [Fact]
    public void Worlds_on_different_threads_never_see_each_others_value()
    {
        const int Threads = 4, Rounds = 20_000;
        var failures = new int[Threads];
        var threads = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            int id = t;
            threads[t] = new Thread(() =>
            {
                using var host = new GameHost();
                host.World.MakeCurrent();
                for (int r = 0; r < Rounds; r++)
                {
                    Counter.Value = id * 1_000_000 + r;
                    if (Counter.Value != id * 1_000_000 + r) failures[id]++;
                }
            });
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(failures, f => Assert.Equal(0, f));
    }
}
