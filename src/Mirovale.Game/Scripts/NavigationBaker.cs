using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Builds the navigation mesh of each of its surfaces, in list order, whenever it is switched on.</summary>
public class NavigationBaker : MonoBehaviour
{
    public List<NavMeshSurface> surfaces = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (surfaces[i] is { } s) s.BuildNavMesh();
            else Debug.LogWarning("NavigationBaker on '" + name + "': surface " + i + " is missing");
        }
    }
}
