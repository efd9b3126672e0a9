using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

public enum CrossPromotionPosition { TopLeft, BottomLeft, TopRight, BottomRight }

/// <summary>
/// The cross-promotion banner: an immediate-mode button showing a downloaded picture in a corner of
/// the window, 10 pixels from both edges. Hidden until it may be shown and its picture has arrived;
/// a failed download leaves it hidden. The game itself never sets one up.
/// </summary>
public sealed class PromotionManager : MonoBehaviour, IImmediateGui
{
    /// <summary>Distance of the banner from the two window edges of its corner, in pixels.</summary>
    public const float EdgeMargin = 10f;

    public string CrossPromotionUrl = "";
    public string ImageUrl = "";
    [NonSerialized] public Texture? TextureLoaded;
    public bool canShow;
    /// <summary>Width and height in window pixels.</summary>
    public Vector2 size;
    public CrossPromotionPosition position;

    /// <summary>Fetches the banner picture (set in the scene).</summary>
    [NonSerialized] public IImageDownloader? downloader;

    private Task<Texture?>? _download;
    private CancellationTokenSource? _cancel;

    /// <summary>Starts downloading <see cref="ImageUrl"/>; an earlier download still running is dropped.</summary>
    public void DownloadImage()
    {
        _cancel?.Cancel();
        _cancel = null;
        _download = null;
        TextureLoaded = null;
        if (downloader is null) { Debug.LogWarning("cross-promotion: there is no image downloader"); return; }
        _cancel = new CancellationTokenSource();
        _download = downloader.DownloadAsync(ImageUrl, _cancel.Token);
    }

    protected override void Update()
    {
        if (_download is not { IsCompleted: true } done) return;
        _download = null;
        if (done.IsCompletedSuccessfully && done.Result is { } texture) TextureLoaded = texture;
        else Debug.LogWarning("cross-promotion: the banner picture could not be loaded: "
            + (done.Exception?.GetBaseException().Message ?? (done.IsCanceled ? "cancelled" : "not a picture")));
    }

    protected override void OnEnable() => World.GetSystem<UiSystem>().AddImmediateGui(this);

    protected override void OnDisable() => World.GetSystem<UiSystem>().RemoveImmediateGui(this);

    protected override void OnDestroy() => _cancel?.Cancel();

    /// <summary>The banner's rectangle in window pixels (top-left origin) for a window of the given size.</summary>
    public Rect BannerRect(float screenWidth, float screenHeight)
    {
        bool left = position is CrossPromotionPosition.TopLeft or CrossPromotionPosition.BottomLeft;
        bool top = position is CrossPromotionPosition.TopLeft or CrossPromotionPosition.TopRight;
        float x = left ? EdgeMargin : screenWidth - size.X - EdgeMargin;
        float y = top ? EdgeMargin : screenHeight - size.Y - EdgeMargin;
        return new Rect(x, y, size.X, size.Y);
    }

    public void OnImmediateGui(ImmediateGui gui)
    {
        if (!canShow || TextureLoaded is null) return;
        if (ApplovinBridge.instance?.adsApplovin is { IsShowingAd: true }) return; // the ad covers everything

        if (!gui.Button(BannerRect(Screen.width, Screen.height), TextureLoaded)) return;
        var bridge = TarvikBridge.instance;
        if (bridge?.links is { } links) links.Open(CrossPromotionUrl);
        else Debug.LogWarning("cross-promotion: no link opener");
        bridge?.LogEvent("click_cross_promotion");
    }
}

/// <summary>Fetches a picture from an address and decodes it, never treating the bytes as anything but an image.</summary>
public interface IImageDownloader
{
    /// <summary>The decoded picture, or null when the address, the size, the time or the format was not acceptable.</summary>
    Task<Texture?> DownloadAsync(string url, CancellationToken cancel);
}
