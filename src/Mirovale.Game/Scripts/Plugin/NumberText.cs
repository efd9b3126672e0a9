namespace Mirovale.Game;

/// <summary>
/// Labels for whole numbers, made once and kept: the ink label and the stroke preview change
/// every drawn point, and a new string per point would make a long stroke churn the heap.
/// Each instance holds one wording ("" + n, "x" + n, n + " ink"); numbers outside the kept range
/// are formatted each time.
/// </summary>
public sealed class NumberText
{
    public const int Kept = 10240;

    private readonly string _prefix, _suffix;
    private readonly string?[] _texts = new string?[Kept];

    public NumberText(string prefix = "", string suffix = "")
    {
        _prefix = prefix;
        _suffix = suffix;
    }

    public static readonly NumberText Plain = new();

    public string this[int n]
    {
        get
        {
            if ((uint)n >= Kept) return _prefix + n + _suffix;
            // Strings are immutable: two threads making the same entry at once is harmless.
            return _texts[n] ??= _prefix + n + _suffix;
        }
    }
}
