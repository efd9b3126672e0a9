using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Merges the models of its sources, each at its own world placement, into one mesh for its target.</summary>
public class CombineMeshMap : MonoBehaviour
{
    public MeshRenderer[] sources = [];
    public MeshRenderer? target;

    public void CombineMeshes()
    {
        if (target is null) { Debug.LogWarning("CombineMeshMap on '" + name + "' has no target"); return; }
        var pieces = new List<(Mesh Mesh, Matrix4x4 Pose, Color Color)>();
        // Sources are placed in the world; the result is expressed in the target's own space.
        Matrix4x4.Invert(target.transform.localToWorldMatrix, out var toTarget);
        foreach (var src in sources)
        {
            if (src is null || src.model is null) continue;
            var world = src.transform.localToWorldMatrix;
            for (int i = 0; i < src.model.partCount; i++)
            {
                var part = src.model.GetPart(i);
                pieces.Add((part.mesh, part.localPose * world * toTarget, src.GetPartColor(i)));
            }
        }
        if (pieces.Count == 0) return;
        var mesh = Mesh.Combine(name + " combined", pieces);
        target.model = Model.FromMesh(mesh.name, mesh, Color.white);
    }
}
