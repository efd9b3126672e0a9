using Mirovale.Engine;

namespace Mirovale.Testing;

/// <summary>Components threw while the test host stepped the game, and the test did not say it expected it.</summary>
public sealed class ComponentFaultException(IReadOnlyList<CaughtException> faults)
    : Exception(Describe(faults), faults[0].Exception)
{
    public IReadOnlyList<CaughtException> Faults { get; } = faults;

    private static string Describe(IReadOnlyList<CaughtException> faults) =>
        $"{faults.Count} exception(s) in components (say so with GameHost.ExpectExceptions<T>() if the test provokes them):\n"
        + string.Join("\n", faults.Take(10).Select(f => "  " + f))
        + (faults.Count > 10 ? $"\n  ... and {faults.Count - 10} more" : "");
}
