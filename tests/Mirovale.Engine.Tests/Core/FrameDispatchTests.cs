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
}
