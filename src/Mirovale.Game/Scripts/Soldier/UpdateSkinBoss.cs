using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Holds the two skinned meshes of a boss model, one per side.</summary>
public class UpdateSkinBoss : MonoBehaviour
{
    public GameObject? team1;
    public GameObject? team2;
}
