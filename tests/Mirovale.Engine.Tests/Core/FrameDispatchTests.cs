using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public class FrameDispatchTests
{
    /// <summary>Notes each frame callback in a shared journal and throws from the one it is told to.</summary>
    private sealed class Noisy : MonoBehaviour
    {
        public List<string> journal = null!;
        public string label = "";
        public string throwIn = "";

        private void Note(string callback)
        {
            journal.Add($"{label}.{callback}");
            if (callback == throwIn) throw new InvalidOperationException($"{label} fails in {callback}");
        }

        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
    }

    // Two faulty behaviours in a row, then a sound one: every one of them is still called, in order,
    // and each fault is told with the object and the callback where it happened.
    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void Behaviours_after_one_that_throws_still_run_in_order_in_the_same_pass(string callback)
    {
        using var host = new GameHost().ExpectExceptions<InvalidOperationException>();
        var journal = new List<string>();
        foreach (var (label, fails) in new[] { ("a", true), ("b", true), ("c", false) })
        {
            var n = new GameObject(label).AddComponent<Noisy>();
            n.journal = journal;
            n.label = label;
            n.throwIn = fails ? callback : "";
        }
        host.Step();
        journal.Clear();
        int faultsBefore = host.CaughtExceptions.Count;
        host.Step(5); // at least one fixed step among them

        var order = journal.Where(e => e.EndsWith("." + callback)).Select(e => e.Split('.')[0]).ToArray();
        int passes = order.Length / 3;
        Assert.True(passes >= 1, $"no {callback} pass ran");
        Assert.Equal(Enumerable.Repeat(new[] { "a", "b", "c" }, passes).SelectMany(x => x), order);
        var faults = host.CaughtExceptions.Skip(faultsBefore).ToArray();
        Assert.Equal(Enumerable.Repeat(new[] { "a", "b" }, passes).SelectMany(x => x), faults.Select(f => f.ObjectName));
        Assert.All(faults, f => Assert.Equal($"Noisy.{callback}", f.Where));
    }

    /// <summary>Notes its updates and the fetch hints it is given, and switches another behaviour off in its update when told to.</summary>
    private sealed class Counted : MonoBehaviour
    {
        public List<string> journal = null!;
        public int id;
        public Counted? switchOff;

        protected override void Update()
        {
            journal.Add($"{id}");
            if (switchOff is not null) switchOff.enabled = false;
        }

        protected override void PrefetchParts(FramePass pass, int depth)
        {
            if (pass == FramePass.Update) journal.Add($"{id}:{depth}");
        }
    }

    // The pass hints at the behaviours a few slots ahead: whatever the length of the list and its
    // holes, each live behaviour is still called once, in slot order, one switched off earlier in the
    // pass is not, and a hint never comes after the behaviour's own turn in that pass.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(13)]
    [InlineData(40)]
    public void Behaviours_run_once_in_order_whatever_the_hints_ahead_and_the_holes(int count)
    {
        using var host = new GameHost();
        var journal = new List<string>();
        var all = new List<Counted>();
        for (int i = 0; i < count; i++)
        {
            var c = new GameObject("b" + i).AddComponent<Counted>();
            c.journal = journal;
            c.id = i;
            all.Add(c);
        }
        host.Step();
        // Holes: every third one destroyed; then the second one switches off the last one during the pass.
        for (int i = 2; i < count; i += 3) Objects.Destroy(all[i].gameObject);
        host.Step();
        if (count > 2) all[1].switchOff = all[count - 1];
        journal.Clear();
        host.Step();

        var expected = Enumerable.Range(0, count).Where(i => i % 3 != 2 && !(count > 2 && i == count - 1)).Select(i => $"{i}");
        Assert.Equal(expected, journal.Where(e => !e.Contains(':')));
        for (int i = 0; i < journal.Count; i++)
        {
            if (!journal[i].Contains(':')) continue;
            var id = journal[i].Split(':')[0];
            Assert.True(journal.IndexOf(id) < 0 || journal.IndexOf(id) > i, $"hint {journal[i]} came after {id}'s turn");
        }
    }
}
