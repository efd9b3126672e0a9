using System.Numerics;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// A boss preview stage far from every battlefield: the seven boss models under "bossPos" (each
/// named like its kind, hidden until a screen shows one) and a camera that draws them into a
/// texture for an interface picture (<see cref="Picture"/>). The scene's sun lights them. Each model
/// starts with its owned look; the camera starts off and draws while its picture shows.
/// </summary>
internal static class BossPreview
{
    public sealed record Rig(Transform BossPos, RenderTexture Texture, Camera Camera);

    /// <summary>Model height in world units; the camera frames this.</summary>
    private const float ModelHeight = 3f;

    public static Rig Build(string name, Vector3 place, int width, int height)
    {
        var holder = SceneKit.Node(name, null, place);
        var bossPos = SceneKit.Node("bossPos", holder.transform).transform;
        foreach (var kind in UIBoss.Ladder)
        {
            var model = BossUnits.View(kind, bossPos, ModelHeight);
            model.transform.Find("Turn")!.localEulerAngles = new Vector3(0, -20f, 0); // a three-quarter view to start
            // The sun shines toward +z: the models face it and the camera looks from the sun's side.
            model.transform.localEulerAngles = new Vector3(0, 180f, 0);
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                r.enabled = !BossModelViewer.IsLockPart(r.transform, model.transform);
            model.SetActive(false);
        }
        var texture = new RenderTexture(name, width, height);
        holder.AddComponent<ReleaseWithStage>(r => r.texture = texture);
        var cam = SceneKit.Node("PreviewCamera", holder.transform, new Vector3(0, 2.4f, -10f));
        cam.transform.LookAt(place + new Vector3(0, 1.55f, 0));
        var camera = cam.AddComponent<Camera>(c =>
        {
            c.enabled = false;
            c.targetTexture = texture;
            c.fieldOfView = 30f;
            c.farClipPlane = 30f;
            c.backgroundColor = new Color(0.16f, 0.2f, 0.34f, 1f);
        });
        return new Rig(bossPos, texture, camera);
    }

    /// <summary>The interface picture that shows the rig and turns its model under the pointer.</summary>
    public static BossModelViewer Picture(RectTransform picture, Rig rig)
    {
        picture.gameObject.AddComponent<RawImage>(r => r.texture = rig.Texture);
        return picture.gameObject.AddComponent<BossModelViewer>(v =>
        {
            v.bossPos = rig.BossPos;
            v.previewCamera = rig.Camera;
        });
    }
}

/// <summary>Frees the preview's texture when its stage goes (the battle scene's offer goes with each battle).</summary>
internal sealed class ReleaseWithStage : MonoBehaviour
{
    public RenderTexture? texture;

    protected override void OnDestroy() => texture?.Release();
}
