using System.Collections;
using System.Globalization;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// Runs count-up routines on labels: a number that climbs (or falls) from one value to another over
/// a time, in at most 100 steps. Keeps no state of its own; the caller starts the routine it gets.
/// </summary>
public class CountCoin : MonoSingleton<CountCoin>
{
    public const int Steps = 100;

    /// <summary>Counts a plain label, written as "Score: " and the value.</summary>
    public IEnumerator countCoin(int from, int to, float time, Text text) => Count(from, to, time, text, "Score: ");

    /// <summary>Counts a rich-text label (the home coin balance), written as the value alone.</summary>
    public IEnumerator countCoin(int from, int to, float time, RichTextLabel text) => Count(from, to, time, text, "");

    // The elapsed share is read on the game clock, the steps wait real time. Whatever happens to the
    // clock meanwhile (a pause holds it still), the label ends on the target value.
    private static IEnumerator Count(int from, int to, float time, Text text, string prefix)
    {
        if (time <= 0f)
        {
            Write(text, prefix, to);
            yield break;
        }
        float t0 = Time.time;
        var wait = new WaitForSecondsRealtime(time / Steps);
        for (int i = 0; i < Steps && Time.time - t0 < time; i++)
        {
            yield return wait;
            float share = Math.Clamp((Time.time - t0) / time, 0f, 1f);
            Write(text, prefix, (int)(from + (float)(to - from) * share));
        }
        Write(text, prefix, to);
    }

    private static void Write(Text text, string prefix, int value)
    {
        if (text == null) return;
        var number = value.ToString(CultureInfo.InvariantCulture);
        text.text = prefix.Length == 0 ? number : prefix + number;
    }
}
