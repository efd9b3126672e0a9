using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Model"/> at its object's pose. Things to be aware of:
/// - The model is shared; colours and visibility set here belong to this renderer alone (a blue
///   knight and a red one share one model).
/// - Parts can be hidden one by one or by name (a boss preview hides its "lock" parts).
/// - Each renderer has its own <see cref="material"/>; a clone gets a copy of it. The copy is made
///   when it is first asked for: until then copies of a unit share their template's values, which
///   nobody can change (a renderer whose material was handed out gives its clones a copy at once).
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Model? _model;
    private Color[] _colors = [];
    private bool[] _visible = [];
    // The two part arrays are also other renderers' (a clone and its template share them until
    // one of them changes a part): copied before any write. Nobody outside ever holds them.
    private bool _sharesParts;
    // None until asked for: the default look (a copy costs ~90 bytes and a unit has twenty renderers).
    private Material? _material;
    // _material is also other renderers' (their clone's template, or clones of this one), so it is
    // copied before it is handed out; and whether it was ever handed out (then anyone may be changing it).
    private bool _sharesMaterial, _materialHandedOut;

    private bool _castShadows = true;

    public bool castShadows
    {
        get => _castShadows;
        set
        {
            if (_castShadows == value) return;
            _castShadows = value;
            Relooked();
        }
    }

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

    // Counts changes of colours, shown parts, model, material and shadow, so the render list can keep each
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

    /// <summary>The transform once the renderer was listed, else none: for loading it ahead.</summary>
    internal Transform? NodeIfKnown => _transform;

    // The group's count moves with the renderer's, so a far look knows when to take its colours anew.
    private void Relooked()
    {
        look++;
        if (group is not null) group.looks++;
    }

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
        get
        {
            if (_material is null || _sharesMaterial)
            {
                _material = _material is null ? new Material() : new Material(_material);
                _sharesMaterial = false;
            }
            _materialHandedOut = true;
            return _material;
        }
        set
        {
            _material = value ?? new Material();
            _sharesMaterial = false;
            _materialHandedOut = true;
            Relooked();
        }
    }

    /// <summary>The values the renderer is drawn with, without making its own material.</summary>
    internal Material drawMaterial => _material ?? Material.Default;

    /// <summary>Same object as <see cref="material"/>: materials here are never shared between renderers.</summary>
    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }

    public int partCount => _model?.partCount ?? 0;

    /// <summary>The colour the part is drawn with (the model's, unless changed here).</summary>
    public Color GetPartColor(int part) => (uint)part < (uint)_colors.Length ? _colors[part] : Color.white;

    public void SetPartColor(int part, Color c)
    {
        if ((uint)part < (uint)_colors.Length) { OwnParts()._colors[part] = c; Relooked(); }
        else World.Log.WarningOnce($"part-{name}-{part}", $"'{name}' has no model part {part}");
    }

    /// <summary>Sets the colour of every part with this name; false when none has it.</summary>
    public bool SetPartColor(string partName, Color c)
    {
        bool any = false;
        for (int i = 0; i < _colors.Length; i++)
            if (_model!.GetPart(i).name == partName) { OwnParts()._colors[i] = c; any = true; }
        Relooked();
        return any;
    }

    /// <summary>Every part in one colour.</summary>
    public void SetAllPartColors(Color c)
    {
        Array.Fill(OwnParts()._colors, c);
        Relooked();
    }

    /// <summary>Back to the model's own colours.</summary>
    public void ResetColors()
    {
        OwnParts();
        for (int i = 0; i < _colors.Length; i++) _colors[i] = _model!.GetPart(i).color;
        Relooked();
    }

    public bool IsPartVisible(int part) => (uint)part < (uint)_visible.Length && _visible[part];

    public void SetPartVisible(int part, bool visible)
    {
        if ((uint)part < (uint)_visible.Length) { OwnParts()._visible[part] = visible; Relooked(); }
    }

    /// <summary>Shows or hides every part with this name; returns how many parts matched.</summary>
    public int SetPartVisible(string partName, bool visible)
    {
        int n = 0;
        for (int i = 0; i < _visible.Length; i++)
            if (_model!.GetPart(i).name == partName) { OwnParts()._visible[i] = visible; n++; }
        Relooked();
        return n;
    }

    /// <summary>Shows the parts with this name and hides the others, or the reverse.</summary>
    public void ShowOnly(string partName, bool onlyThese = true)
    {
        OwnParts();
        for (int i = 0; i < _visible.Length; i++)
            _visible[i] = (_model!.GetPart(i).name == partName) == onlyThese;
        Relooked();
    }

    public void SetAllPartsVisible(bool visible)
    {
        Array.Fill(OwnParts()._visible, visible);
        Relooked();
    }

    // This renderer's own part arrays, copied first if they are shared.
    private MeshRenderer OwnParts()
    {
        if (_sharesParts)
        {
            _colors = (Color[])_colors.Clone();
            _visible = (bool[])_visible.Clone();
            _sharesParts = false;
        }
        return this;
    }

    internal ReadOnlySpan<Color> Colors => _colors;
    internal ReadOnlySpan<bool> Visible => _visible;

    private void ResetParts()
    {
        int n = _model?.partCount ?? 0;
        _colors = new Color[n];
        _visible = new bool[n];
        _sharesParts = false;
        MakeKeptParts(n);
        for (int i = 0; i < n; i++)
        {
            _colors[i] = _model!.GetPart(i).color;
            _visible[i] = true;
        }
        Relooked();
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
        // The part arrays are shared until either side changes a part (a unit's copies rarely do).
        t._colors = _colors;
        t._visible = _visible;
        if (_colors.Length > 0 || _visible.Length > 0) t._sharesParts = _sharesParts = true;
        if (_material is null) t._material = null;
        else if (_materialHandedOut) t._material = new Material(_material);
        else
        {
            // Nobody outside holds this material: both keep it until one of them hands it out.
            t._material = _material;
            t._sharesMaterial = _sharesMaterial = true;
        }
        t.MakeKeptParts(_colors.Length);
        t._castShadows = _castShadows;
        return true;
    }
}
