using CsCheck;

namespace Mirovale.Testing;

/// <summary>
/// Property checks that run the same samples every time: sample i comes from a generator seeded with
/// (<paramref name="seed"/>, i), so a test run is quick, bounded and repeatable, and a failure names
/// the sample that broke it.
/// </summary>
public static class Properties
{
    public static void ForAll<T>(Gen<T> gen, Action<T> check, int count = 200, ulong seed = 19, Func<T, string>? print = null)
    {
        for (uint i = 0; i < count; i++)
        {
            var pcg = new PCG(i, seed);
            var value = gen.Generate(pcg, null, out _);
            try { check(value); }
            catch (Exception e)
            {
                var shown = print?.Invoke(value) ?? value?.ToString() ?? "null";
                if (shown.Length > 4000) shown = shown[..4000] + "...";
                throw new InvalidOperationException($"sample {i} of {count} (seed {seed}) fails: {e.Message}\nsample: {shown}", e);
            }
        }
    }
}
