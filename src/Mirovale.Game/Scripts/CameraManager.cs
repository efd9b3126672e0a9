using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Widens the basic-mode view as the level grows: from level 70 on the camera stands at the far pose
/// and the player's castle at (0, 1, -16). Sits in the basic-mode battle scene.
/// </summary>
public class CameraManager : MonoBehaviour
{
    /// <summary>The far camera pose.</summary>
    public GameObject? targetCamera;
    /// <summary>The castle that is moved back.</summary>
    public GameObject? Castle1;
    public Vector3 defaultPos;
    public Vector3 defaultCastlePos;
    /// <summary>The level fraction, level / 70.</summary>
    public float t;

    private static readonly Vector3 FarCastlePos = new(0f, 1f, -16f);

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Debug.LogError("CameraManager: there is no game manager to read the level from");
            return;
        }
        defaultPos = transform.position;
        if (Castle1 != null) defaultCastlePos = Castle1.transform.position;
        t = manager.GetLevelMapBasic() / 70f;
        float k = Math.Clamp(t, 0f, 1f);
        if (targetCamera != null) transform.position = defaultPos + (targetCamera.transform.position - defaultPos) * k;
        if (Castle1 != null) Castle1.transform.position = defaultCastlePos + (FarCastlePos - defaultCastlePos) * k;
    }
}
