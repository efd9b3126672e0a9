namespace Mirovale.Engine.Tweening;

/// <summary>
/// Tweens chained per target and per linked object, so killing, pausing or testing the tweens of
/// one target costs the number of its tweens, not the number of all tweens. Keys compare by
/// reference (a destroyed engine object equals null, and so would every other destroyed one).
/// </summary>
internal sealed class TweenIndex
{
    private readonly Dictionary<object, TweenCore> _byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, TweenCore> _byLink = new(ReferenceEqualityComparer.Instance);

    public void Add(TweenCore t)
    {
        if (t.target is { } target) Push(_byTarget, target, t, byLink: false);
        if (t.link is { } link) Push(_byLink, link, t, byLink: true);
    }

    public void Remove(TweenCore t)
    {
        if (t.indexedTarget is { } target) Unlink(_byTarget, target, t, byLink: false);
        if (t.indexedLink is { } link) Unlink(_byLink, link, t, byLink: true);
    }

    /// <summary>Re-files a tween whose target or link changed.</summary>
    public void Refresh(TweenCore t)
    {
        Remove(t);
        Add(t);
    }

    public TweenCore? FirstByTarget(object key) => _byTarget.TryGetValue(key, out var t) ? t : null;
    public TweenCore? FirstByLink(object key) => _byLink.TryGetValue(key, out var t) ? t : null;

    private static void Push(Dictionary<object, TweenCore> map, object key, TweenCore t, bool byLink)
    {
        map.TryGetValue(key, out var head);
        if (byLink) { t.indexedLink = key; t.nextByLink = head; t.prevByLink = null; if (head is not null) head.prevByLink = t; }
        else { t.indexedTarget = key; t.nextByTarget = head; t.prevByTarget = null; if (head is not null) head.prevByTarget = t; }
        map[key] = t;
    }

    private static void Unlink(Dictionary<object, TweenCore> map, object key, TweenCore t, bool byLink)
    {
        var prev = byLink ? t.prevByLink : t.prevByTarget;
        var next = byLink ? t.nextByLink : t.nextByTarget;
        if (prev is not null) { if (byLink) prev.nextByLink = next; else prev.nextByTarget = next; }
        else if (next is not null) map[key] = next;
        else map.Remove(key);
        if (next is not null) { if (byLink) next.prevByLink = prev; else next.prevByTarget = prev; }
        if (byLink) { t.indexedLink = null; t.nextByLink = t.prevByLink = null; }
        else { t.indexedTarget = null; t.nextByTarget = t.prevByTarget = null; }
    }
}
