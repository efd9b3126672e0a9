namespace Mirovale.Engine;

/// <summary>
/// A field the clone does not copy: the copy keeps what its constructor gave it. Use it for live
/// state that must start fresh in every copy (caches, registrations, runtime lists).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
