using System.Numerics;

namespace Mirovale.Engine.Tweening;

// Small surfaces that tweens drive, so the interface toolkit, audio and materials can be tweened
// without the tween module knowing their types. A component implementing one of these is linked to
// its object: its tweens stop when the object is destroyed.

/// <summary>Anything placed by an anchored position (interface rectangles).</summary>
public interface IAnchoredPosition
{
    Vector2 anchoredPosition { get; set; }
}

/// <summary>Anything with an opacity from 0 (transparent) to 1 (opaque): images, text labels.</summary>
public interface IFadeable
{
    float alpha { get; set; }
}

/// <summary>Anything with a loudness from 0 to 1: audio sources.</summary>
public interface IVolume
{
    float volume { get; set; }
}

/// <summary>Anything whose texture can be scrolled: materials (the water).</summary>
public interface ITextureOffset
{
    Vector2 textureOffset { get; set; }
}
