using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Model"/> at its object's pose. Things to be aware of:
/// - The model is shared; colours and visibility set here belong to this renderer alone (a blue
///   knight and a red one share one model).
/// - Parts can be hidden one by one or by name (a boss preview hides its "lock" parts).
/// - Each renderer has its own <see cref="material"/>; a clone gets a copy of it.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Model? _model;
    private Color[] _colors = [];
    private bool[] _visible = [];
    private Material _material = new();

    public bool castShadows = true;

    [NotCloned] internal int slot = -1;
    // The group this renderer is listed in (none: the render system's own list), and which far
    // part it colours (cached; see RenderSystem).
    [NotCloned] internal RenderGroup? group;
    [NotCloned] internal FarLook? feedLook;
    [NotCloned] internal Model? feedModel;
    [NotCloned] internal int feedPart = -1;

    // Where the renderer was last placed in the world, for the pose version and model it was placed
    // at (see RenderSystem.AddRenderer), and its parts' matrices once the pose held still.
    [NotCloned] private Transform? _transform;
    [NotCloned] internal Model? placedModel;
    [NotCloned] internal int placedVersion;
    [NotCloned] internal Vector3 placedCentre;
    [NotCloned] internal float placedRadius;
    [NotCloned] internal float placedFootprint;
    [NotCloned] internal Vector3 placedPosition;
    [NotCloned] internal bool partsPlaced;
    [NotCloned] internal Matrix4x4[] placedParts = [];

    // Counts changes of colours, shown parts, model and material, so the render list can keep each
    // part's final colour (see RenderSystem.AddRenderer) until one of them, or a material's tint or
    // picture, changes.
    [NotCloned] internal int look;
    [NotCloned] internal int keptLook = -1;
    [NotCloned] internal int keptMaterialChanges;
    [NotCloned] internal Model? keptModel;
    [NotCloned] internal bool keptPlain;
    [NotCloned] internal ulong keptShown;
    [NotCloned] internal Color[] keptColors = [];

    internal Transform Node => _transform ??= transform;

    public Model? model
    {
        get => _model;
        set
        {
            if (ReferenceEquals(_model, value)) return;
            _model = value;
            ResetParts();
        }
    }

    /// <summary>This renderer's own material (tint, picture, texture offset).</summary>
    public Material material
    {
        get => _material;
        set
        {
            _material = value ?? new Material();
            look++;
        }
    }

    /// <summary>Same object as <see cref="material"/>: materials here are never shared between renderers.</summary>
    public Material sharedMaterial
    {
        get => _material;
        set => material = value;
    }

    public int partCount => _model?.partCount ?? 0;

    /// <summary>The colour the part is drawn with (the model's, unless changed here).</summary>
    public Color GetPartColor(int part) => (uint)part < (uint)_colors.Length ? _colors[part] : Color.white;

    public void SetPartColor(int part, Color c)
    {
        if ((uint)part < (uint)_colors.Length) { _colors[part] = c; look++; }
        else World.Log.WarningOnce($"part-{name}-{part}", $"'{name}' has no model part {part}");
    }

    /// <summary>Sets the colour of every part with this name; false when none has it.</summary>
    public bool SetPartColor(string partName, Color c)
    {
        bool any = false;
        for (int i = 0; i < _colors.Length; i++)
            if (_model!.GetPart(i).name == partName) { _colors[i] = c; any = true; }
        look++;
        return any;
    }

    /// <summary>Every part in one colour.</summary>
    public void SetAllPartColors(Color c)
    {
        Array.Fill(_colors, c);
        look++;
    }

    /// <summary>Back to the model's own colours.</summary>
    public void ResetColors()
    {
        for (int i = 0; i < _colors.Length; i++) _colors[i] = _model!.GetPart(i).color;
        look++;
    }

    public bool IsPartVisible(int part) => (uint)part < (uint)_visible.Length && _visible[part];

    public void SetPartVisible(int part, bool visible)
    {
        if ((uint)part < (uint)_visible.Length) { _visible[part] = visible; look++; }
    }

    /// <summary>Shows or hides every part with this name; returns how many parts matched.</summary>
    public int SetPartVisible(string partName, bool visible)
    {
        int n = 0;
        for (int i = 0; i < _visible.Length; i++)
            if (_model!.GetPart(i).name == partName) { _visible[i] = visible; n++; }
        look++;
        return n;
    }

    /// <summary>Shows the parts with this name and hides the others, or the reverse.</summary>
    public void ShowOnly(string partName, bool onlyThese = true)
    {
        for (int i = 0; i < _visible.Length; i++)
            _visible[i] = (_model!.GetPart(i).name == partName) == onlyThese;
        look++;
    }

    public void SetAllPartsVisible(bool visible)
    {
        Array.Fill(_visible, visible);
        look++;
    }

    internal ReadOnlySpan<Color> Colors => _colors;
    internal ReadOnlySpan<bool> Visible => _visible;

    private void ResetParts()
    {
        int n = _model?.partCount ?? 0;
        _colors = new Color[n];
        _visible = new bool[n];
        MakeKeptParts(n);
        for (int i = 0; i < n; i++)
        {
            _colors[i] = _model!.GetPart(i).color;
            _visible[i] = true;
        }
        look++;
    }

    // Made with the colours, so that drawing allocates nothing and finds them beside the renderer in memory.
    private void MakeKeptParts(int n)
    {
        keptColors = new Color[n];
        placedParts = new Matrix4x4[n];
    }

    internal override void LiveChanged(bool isLive) => World.GetSystem<RenderSystem>().SetRendererLive(this, isLive);

    internal override bool CustomClone(Component target, CloneMap map)
    {
        var t = (MeshRenderer)target;
        t._model = _model;
        t._colors = (Color[])_colors.Clone();
        t._visible = (bool[])_visible.Clone();
        t._material = new Material(_material);
        t.MakeKeptParts(_colors.Length);
        t.castShadows = castShadows;
        return true;
    }
}
