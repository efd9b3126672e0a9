using System.Numerics;

namespace Mirovale.Engine.Pictures;

/// <summary>Ready-made interface pictures built from <see cref="PictureCanvas"/>: panels, buttons, bars, discs.</summary>
public static class PictureKit
{
    /// <summary>A rounded panel with an optional border, sliced so its corners keep their size when stretched.</summary>
    public static Sprite RoundedPanel(string name, int width, int height, float radius, Color fill, Color? border = null, float borderWidth = 0f)
    {
        var pc = new PictureCanvas(width, height);
        var r = new Rect(0, 0, width, height);
        pc.FillRoundedRect(r, radius, fill);
        if (border is { } b && borderWidth > 0) pc.StrokeRoundedRect(r, radius, borderWidth, b);
        float m = MathF.Min(MathF.Ceiling(radius + borderWidth), MathF.Floor(MathF.Min(width, height) / 2f - 1));
        return pc.ToSprite(name, new Vector4(m, m, m, m));
    }

    /// <summary>A raised button: a top-to-bottom gradient, a darker lip along the bottom and a thin outline.</summary>
    public static Sprite Button(string name, int width, int height, float radius, Color top, Color bottom, Color outline, float lip = 6f)
    {
        var pc = new PictureCanvas(width, height);
        var r = new Rect(0, 0, width, height);
        pc.FillRoundedRect(r, radius, bottom * new Color(0.7f, 0.7f, 0.7f, 1f));
        pc.LinearGradient(new Rect(0, 0, width, height - lip), top, bottom, vertical: true, radius);
        pc.FillRoundedRect(new Rect(radius * 0.6f, height * 0.08f, width - radius * 1.2f, height * 0.18f), height * 0.09f, new Color(1, 1, 1, 0.25f));
        pc.StrokeRoundedRect(r, radius, 2f, outline);
        float m = MathF.Min(MathF.Ceiling(radius + lip), MathF.Floor(MathF.Min(width, height) / 2f - 1));
        return pc.ToSprite(name, new Vector4(m, m, m, m));
    }

    /// <summary>A bar track or fill: a rounded capsule in one colour, sliced at its round ends.</summary>
    public static Sprite Bar(string name, int width, int height, Color fill, Color? border = null)
    {
        var pc = new PictureCanvas(width, height);
        var r = new Rect(0, 0, width, height);
        pc.FillRoundedRect(r, height / 2f, fill);
        if (border is { } b) pc.StrokeRoundedRect(r, height / 2f, MathF.Max(1f, height / 10f), b);
        float m = MathF.Floor(height / 2f);
        return pc.ToSprite(name, new Vector4(m, 0, m, 0));
    }

    /// <summary>A filled disc (notice dots, radial cooldowns).</summary>
    public static Sprite Circle(string name, int size, Color fill, Color? border = null, float borderWidth = 0f)
    {
        var pc = new PictureCanvas(size, size);
        var c = new Vector2(size / 2f);
        pc.FillCircle(c, size / 2f, fill);
        if (border is { } b && borderWidth > 0) pc.Ring(c, size / 2f, borderWidth, b);
        return pc.ToSprite(name);
    }

    /// <summary>A plain white square: the picture for solid colour images that still need a sprite.</summary>
    public static Sprite White(string name = "white", int size = 4) => new PictureCanvas(size, size).Clear(Color.white).ToSprite(name);
}
