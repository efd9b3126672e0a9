using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// Gathers the renderers of one hierarchy (a unit) so that the render list decides for all of them
/// at once: a group whose bounding sphere is out of view draws nothing, without posing any of its
/// parts; a group farther from the camera than <see cref="farDistance"/> draws its
/// <see cref="far"/> look instead, one low-detail model at the group's pose. Things to be aware of:
/// - A renderer belongs to the nearest group among its ancestors (itself included).
/// - The sphere must hold everything the group shows (a raised pike, a swung sword), or parts near
///   the edge of the view disappear early.
/// - Nothing here changes what happens in the world; it only changes what is drawn.
/// </summary>
public sealed class RenderGroup : Component
{
    private Vector3 _center = new(0f, 1f, 0f);
    private float _radius = 2f;
    private FarLook? _far;
    private float _farDistance = 15f;

    /// <summary>Centre of the bounding sphere in the object's space.</summary>
    public Vector3 center { get => _center; set { _center = value; Reshaped(); } }
    public float radius { get => _radius; set { _radius = value; Reshaped(); } }
    /// <summary>The look from afar, or none to draw the renderers at any distance.</summary>
    public FarLook? far { get => _far; set { _far = value; Reshaped(); } }
    public float farDistance { get => _farDistance; set { _farDistance = value; Reshaped(); } }

    // The live renderers of the group, and the group's own place among the groups drawn.
    [NotCloned] internal SlotList<MeshRenderer>? members;
    [NotCloned] internal int slot = -1;

    // Per view of the frame being built: the far parts' colours.
    [NotCloned] internal int viewStamp = -1;
    [NotCloned] internal Color[] farColors = [];
    [NotCloned] internal int[] farFed = [];

    // Counts changes of what the far look's colours are taken from (its members, their looks, the
    // far look itself), and the count and material changes when they were last taken.
    [NotCloned] internal int looks;
    [NotCloned] internal int fedLooks = -1;
    [NotCloned] internal int fedMaterialChanges;

    // The render system keeps a flat copy of the sphere and far distance for deciding each frame.
    private void Reshaped()
    {
        looks++;
        if (slot >= 0) World.GetSystem<RenderSystem>().GroupReshaped(this);
    }

    internal override void EngineDestroyed()
    {
        if (slot >= 0) World.GetSystem<RenderSystem>().GroupDestroyed();
    }

    // The far look is shared template data: copies point at the same one.
    internal override bool CustomClone(Component target, CloneMap map)
    {
        var t = (RenderGroup)target;
        t._center = _center;
        t._radius = _radius;
        t._far = _far;
        t._farDistance = _farDistance;
        return true;
    }
}

/// <summary>
/// A unit's look from afar: a lower-detail model of the same outline, each part coloured like the
/// near part it stands for, so a far knight keeps its side's colour. A far part whose near part is
/// not shown (a hat the unit does not wear) is not drawn either; a far part given no sources keeps
/// its own colour and is always drawn. Shared by every copy of a template.
/// </summary>
public sealed class FarLook
{
    private readonly string[][] _sources;
    private readonly bool[] _fixed;

    public Model model { get; }

    /// <param name="model">The far model.</param>
    /// <param name="sources">For each part of the far model, the names of the near models whose shown renderer gives it its colour.</param>
    public FarLook(Model model, params string[][] sources)
    {
        if (sources.Length != model.partCount)
            throw new ArgumentException($"far look '{model.name}' has {model.partCount} parts but {sources.Length} colour sources");
        this.model = model;
        _sources = sources;
        _fixed = Array.ConvertAll(sources, s => s.Length == 0);
    }

    /// <summary>Whether the far part keeps its own colour (no near part stands behind it).</summary>
    public bool IsFixed(int part) => _fixed[part];

    /// <summary>The far part a near model colours, or -1.</summary>
    public int PartFor(string nearModel)
    {
        for (int i = 0; i < _sources.Length; i++)
            if (Array.IndexOf(_sources[i], nearModel) >= 0) return i;
        return -1;
    }
}
