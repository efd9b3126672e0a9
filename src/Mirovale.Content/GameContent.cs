using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content;

/// <summary>
/// The game's scenes for the executable and the game host. Scene 0 is the home scene; until the home
/// scene's builder lands it is a lit, empty battlefield with its camera, so the window shows the ground.
/// </summary>
public sealed class GameContent : IGameContent
{
    public void RegisterScenes(World world)
    {
        world.Scenes.Register(0, "Home", _ => BuildHome());
    }

    private static void BuildHome()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 14, -16);
        cam.transform.eulerAngles = new Vector3(42, 0, 0);
        cam.AddComponent<Camera>().fieldOfView = 55;

        var sun = new GameObject("Directional Light");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.model = Model.FromMesh("Ground", Primitives.Box(new Vector3(30, 0.2f, 40)), new Color(0.47f, 0.74f, 0.36f));
        ground.transform.position = new Vector3(0, -0.1f, 0);
        ground.castShadows = false;
    }
}
