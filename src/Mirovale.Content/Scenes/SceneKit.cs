/*
 * Creates named scene objects placed relative to their parent, and builds the main camera on top
 * of the same helper.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Scenes;

/// <summary>Small helpers the scene builders share.</summary>
internal static class SceneKit
{
    public static GameObject Node(string name, Transform? parent = null, Vector3 position = default, bool active = true)
    {
        var go = new GameObject(name);
        // The false makes the child take on its parent's space, so the position set next is local
        // to the parent.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A camera tagged "MainCamera" at a pose looking at a point.</summary>
    public static Camera Camera(string name, Transform? parent, Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var go = Node(name, parent, position);
        go.tag = Mirovale.Engine.Rendering.Camera.MainCameraTag;
        // Aiming needs the final position, which Node has already set.
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>(c =>
        {
            c.fieldOfView = fieldOfView;
            c.farClipPlane = 200f;
        });
    }
}
