using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Engine.Tests.Tweening;

/// <summary>Stands in for an interface rectangle with an image: placed by anchor, with an opacity.</summary>
public sealed class FakePanel : Component, IAnchoredPosition, IFadeable
{
    public Vector2 anchoredPosition { get; set; }
    public float alpha { get; set; } = 1f;
}

public sealed class FakeSound : Component, IVolume
{
    public float volume { get; set; } = 1f;
}

/// <summary>A material is plain data, not an object of the scene.</summary>
public sealed class FakeMaterial : ITextureOffset
{
    public Vector2 textureOffset { get; set; }
}
