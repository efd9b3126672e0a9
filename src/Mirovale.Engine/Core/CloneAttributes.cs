namespace Mirovale.Engine;

/// <summary>
/// A field the clone does not copy: the copy keeps what its constructor gave it. Use it for live
/// state that must start fresh in every copy (caches, registrations, runtime lists).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>
/// A class whose instances are shared assets (pictures, textures): a clone keeps referring to the
/// same instance instead of losing the reference or copying the asset.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SharedOnCloneAttribute : Attribute { }
