using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Scrolls its material's texture to (1, 1) over 40 s and back, without end.</summary>
public class MaterialWater : MonoBehaviour
{
    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is null) return;
        r.material.TweenTextureOffset(new Vector2(1f, 1f), 40f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
    }
}
