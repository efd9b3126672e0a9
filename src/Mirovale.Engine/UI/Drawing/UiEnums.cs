namespace Mirovale.Engine.UI;

/// <summary>How an image spreads its sprite over its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled image shows a part of its sprite.</summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins for <see cref="FillMethod.Horizontal"/>.</summary>
public enum OriginHorizontal { Left, Right }

/// <summary>Fill origins for <see cref="FillMethod.Vertical"/>.</summary>
public enum OriginVertical { Bottom, Top }

/// <summary>Fill origins for <see cref="FillMethod.Radial90"/>: the corner the sweep turns around.</summary>
public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

/// <summary>Fill origins for <see cref="FillMethod.Radial180"/>: the edge whose middle the sweep turns around.</summary>
public enum Origin180 { Bottom, Left, Top, Right }

/// <summary>Fill origins for <see cref="FillMethod.Radial360"/>: where the sweep starts, seen from the centre.</summary>
public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum HorizontalAlignment { Left, Center, Right }
public enum VerticalAlignment { Top, Middle, Bottom }

public static class TextAnchorExtensions
{
    public static HorizontalAlignment Horizontal(this TextAnchor a) => (HorizontalAlignment)((int)a % 3);
    public static VerticalAlignment Vertical(this TextAnchor a) => (VerticalAlignment)((int)a / 3);
}
