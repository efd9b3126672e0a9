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

    /// <summary>Edits for <see cref="Damage"/>: one to four of flip a byte, cut, insert or repeat a stretch up to <paramref name="maxLength"/>.</summary>
    public static Gen<(int Kind, double At, byte B, int Len)[]> Edits(int maxLength) =>
        Gen.Select(Gen.Int[0, 3], Gen.Double[0, 1], Gen.Byte, Gen.Int[1, maxLength]).Array[1, 4];

    /// <summary>A file's bytes with the edits applied, as a torn write or a careless hand would leave them.</summary>
    public static byte[] Damage(byte[] text, (int Kind, double At, byte B, int Len)[] edits)
    {
        var b = new List<byte>(text);
        foreach (var (kind, at, value, len) in edits)
        {
            int i = (int)(at * b.Count);
            switch (kind)
            {
                case 0: if (i < b.Count) b[i] = value; break;
                case 1: b.RemoveRange(i, Math.Min(len, b.Count - i)); break;
                case 2: b.InsertRange(i, Enumerable.Repeat(value, len)); break;
                default: b.InsertRange(i, b.GetRange(i, Math.Min(len, b.Count - i))); break;
            }
        }
        return b.ToArray();
    }
}
