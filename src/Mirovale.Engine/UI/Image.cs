using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>
/// A picture on the interface: a sprite (or a plain colour when there is none), drawn simple,
/// nine-sliced or filled. A filled image shows <see cref="fillAmount"/> of itself, cut
/// horizontally, vertically or by a radial sweep from <see cref="fillOrigin"/>.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;

    public Sprite? sprite { get => _sprite; set => _sprite = value; }
    public ImageType type { get => _type; set => _type = value; }
    public FillMethod fillMethod { get => _fillMethod; set => _fillMethod = value; }

    /// <summary>0..1; other values are clamped, and a non-number counts as 0.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The origin for the fill method: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin { get => _fillOrigin; set => _fillOrigin = value; }
    public bool fillClockwise { get => _fillClockwise; set => _fillClockwise = value; }
    /// <summary>Shrinks the drawn picture inside the rectangle to keep the sprite's proportions.</summary>
    public bool preserveAspect { get; set; }
    /// <summary>Sliced images: texture pixels per canvas pixel of the corner margins (2 halves the corners).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public bool hasBorder => _sprite?.HasBorder == true;

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public override void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = _sprite.size;
    }

    internal override void Emit(in UiElementFrame frame, bool groupsInteractable, UiDrawList list)
    {
        var local = frame.LocalRect;
        if (local.width <= 0 || local.height <= 0) return;
        var sprite = _sprite;
        if (sprite is not null && sprite.texture.IsReleased) return;
        if (_type == ImageType.Filled && _fillAmount <= 0f) return;
        if (preserveAspect && sprite is not null && _type != ImageType.Sliced) local = FitAspect(local, sprite.size);

        frame.ToQuad(local, out var rect, out var pivot, out var rotation, out bool mirrored);
        var uv = sprite?.uv ?? new Rect(0, 0, 1, 1);
        if (mirrored) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        var cmd = new UiDrawCommand
        {
            Kind = UiCommandKind.Quad,
            Rect = rect,
            Pivot = pivot,
            Rotation = rotation,
            Color = DrawColor(frame, groupsInteractable),
            Texture = sprite?.texture,
            Uv = uv,
            ImageType = _type == ImageType.Sliced && !hasBorder ? ImageType.Simple : _type,
        };
        if (cmd.Color.a <= 0f) return;
        if (cmd.ImageType == ImageType.Sliced)
        {
            var b = sprite!.border;
            var scale = frame.Scale;
            float k = pixelsPerUnitMultiplier > 0 ? 1f / pixelsPerUnitMultiplier : 1f;
            cmd.SliceBorder = new Vector4(b.X * k * scale.X, b.Y * k * scale.Y, b.Z * k * scale.X, b.W * k * scale.Y);
            var tw = (float)sprite.texture.width; var th = (float)sprite.texture.height;
            cmd.UvBorder = new Vector4(b.X / tw, b.Y / th, b.Z / tw, b.W / th);
            if (mirrored) cmd.UvBorder = new Vector4(-cmd.UvBorder.Z, cmd.UvBorder.Y, -cmd.UvBorder.X, cmd.UvBorder.W);
            if (mirrored) cmd.SliceBorder = new Vector4(cmd.SliceBorder.Z, cmd.SliceBorder.Y, cmd.SliceBorder.X, cmd.SliceBorder.W);
        }
        else if (cmd.ImageType == ImageType.Filled)
        {
            cmd.FillMethod = _fillMethod;
            cmd.FillAmount = _fillAmount;
            cmd.FillOrigin = _fillOrigin;
            cmd.FillClockwise = _fillClockwise;
        }
        list.Add(cmd);
    }

    private static Rect FitAspect(Rect r, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return r;
        float aspect = size.X / size.Y;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}

/// <summary>An image that shows a whole texture, typically a render target (the turnable boss preview).</summary>
public class RawImage : Graphic
{
    public Texture? texture { get; set; }
    /// <summary>The part of the texture shown, normalised 0..1, origin top-left.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(texture.width * MathF.Abs(uvRect.width), texture.height * MathF.Abs(uvRect.height));
    }

    internal override void Emit(in UiElementFrame frame, bool groupsInteractable, UiDrawList list)
    {
        var local = frame.LocalRect;
        if (local.width <= 0 || local.height <= 0 || texture is { IsReleased: true }) return;
        frame.ToQuad(local, out var rect, out var pivot, out var rotation, out bool mirrored);
        var uv = uvRect;
        if (mirrored) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        var c = DrawColor(frame, groupsInteractable);
        if (c.a <= 0f) return;
        list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Quad, Rect = rect, Pivot = pivot, Rotation = rotation,
            Color = c, Texture = texture, Uv = uv, ImageType = ImageType.Simple,
        });
    }
}
