namespace Mirovale.Engine;

public sealed partial class World
{
    /// <summary>
    /// Goes up whenever an object's pose changes after it was last read (an object or an ancestor
    /// moved, turned, scaled or changed parent). A cache of positions that saw the same count saw
    /// every position as it still is.
    /// </summary>
    public int PoseChanges { get; private set; }

    /// <summary>
    /// Goes up whenever what the tag look-ups return may have changed: an object made, retagged,
    /// activated, deactivated, destroyed or moved between scenes, or a scene loaded or unloaded.
    /// </summary>
    public int TagListChanges { get; private set; }

    /// <summary>Goes up whenever an object's layer changes (the physics step copies the layers of its colliders).</summary>
    public int LayerChanges { get; private set; }

    internal void NotePoseChange() => PoseChanges++;
    internal void NoteLayerChange() => LayerChanges++;
    internal void NoteTagListChange() => TagListChanges++;
}
