using Mirovale.Engine;

namespace Mirovale.Content.Templates;

/// <summary>
/// The two gate-mode knight templates the object pool keeps ("Knight" and "Knight1"). Until the unit
/// templates exist these are bare, invisible objects of the right names: the pool can hand them out,
/// nothing more. The unit templates take their place.
/// </summary>
public static class GateKnightTemplates
{
    public static readonly string[] Tags = ["Knight", "Knight1"];

    public static GameObject Build(string tag, Transform shelf)
    {
        var go = new GameObject(tag);
        go.transform.SetParent(shelf, false);
        return go;
    }
}
