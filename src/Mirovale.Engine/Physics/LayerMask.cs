namespace Mirovale.Engine.PhysicsLayer;

/// <summary>
/// A set of layers (bit n = layer n, 0..31) for queries. Layer names come from a small per-world
/// table the game fills at start-up with <see cref="SetLayerName"/>; layer 0 is "Default".
/// </summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        var table = Table;
        foreach (var n in layerNames)
        {
            int layer = table.IndexOf(n);
            if (layer < 0) { World.RequireCurrent().Log.WarningOnce($"layer-unknown-{n}", $"LayerMask.GetMask: no layer is named '{n}'"); continue; }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string layerName) => Table.IndexOf(layerName);

    /// <summary>The name of the layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Table.NameOf(layer);

    /// <summary>Names a layer in the current world (the game does this once at start-up).</summary>
    public static void SetLayerName(int layer, string name) => Table.Set(layer, name);

    private static LayerTable Table => World.RequireCurrent().GetSystem<LayerTable>();
}

/// <summary>The world's layer names.</summary>
public sealed class LayerTable : WorldSystem
{
    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
    }

    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string NameOf(int layer) => (uint)layer < 32 ? _names[layer] : "";

    public void Set(int layer, string name)
    {
        if ((uint)layer > 31) { World.Log.Warning($"SetLayerName: layer {layer} is outside 0..31"); return; }
        name ??= "";
        int other = IndexOf(name);
        if (other >= 0 && other != layer) { World.Log.Warning($"SetLayerName: '{name}' already names layer {other}"); return; }
        _names[layer] = name;
    }
}
