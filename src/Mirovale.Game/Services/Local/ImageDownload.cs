using Mirovale.Engine;
using StbImageSharp;

namespace Mirovale.Game;

/// <summary>
/// Fetches a picture for the cross-promotion banner. Things to be aware of:
/// - Only absolute http(s) or file addresses are accepted; anything else is refused before any I/O.
/// - The download stops past <see cref="MaxBytes"/> or after <see cref="Timeout"/>; the bytes are
///   only ever decoded as a PNG or BMP picture (known by their first bytes), never run or saved,
///   and a picture larger than <see cref="MaxSide"/> pixels a side is refused. Other formats are
///   refused: the JPEG decoder can loop for ever on malformed data, and a decode cannot be stopped.
/// - The result is null (never an exception) when any of that fails; the reason goes to the log.
/// </summary>
public sealed class ImageDownload : IImageDownloader
{
    public const int MaxSide = 2048;

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Log? _log;

    public long MaxBytes { get; init; } = 2 * 1024 * 1024;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public ImageDownload(Log? log = null) => _log = log;

    /// <summary>True for an absolute http, https or file address.</summary>
    public static bool IsAcceptedAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeFile) return false;
        uri = u;
        return true;
    }

    public async Task<Texture?> DownloadAsync(string url, CancellationToken cancel)
    {
        if (!IsAcceptedAddress(url, out var uri)) { _log?.Warning("image download: only http(s) and file addresses are accepted"); return null; }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            byte[]? bytes = uri!.IsFile ? await ReadFile(uri.LocalPath, timeout.Token) : await ReadWeb(uri, timeout.Token);
            if (bytes is null) return null;
            return Decode(bytes, Path.GetFileNameWithoutExtension(uri.AbsolutePath));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            _log?.Warning($"image download: {uri!.Host} took longer than {Timeout.TotalSeconds:0} s");
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"image download failed: {e.Message}");
            return null;
        }
    }

    private async Task<byte[]?> ReadFile(string path, CancellationToken cancel)
    {
        var info = new FileInfo(path);
        if (!info.Exists) { _log?.Warning($"image download: {path} does not exist"); return null; }
        if (info.Length > MaxBytes) { _log?.Warning($"image download: {path} is larger than {MaxBytes} bytes"); return null; }
        await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        return await ReadCapped(fs, cancel);
    }

    private async Task<byte[]?> ReadWeb(Uri uri, CancellationToken cancel)
    {
        using var response = await SharedClient.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel);
        if (!response.IsSuccessStatusCode) { _log?.Warning($"image download: {uri.Host} answered {(int)response.StatusCode}"); return null; }
        if (response.RequestMessage?.RequestUri is { } final && final.Scheme != Uri.UriSchemeHttps && final.Scheme != Uri.UriSchemeHttp) return null;
        if (response.Content.Headers.ContentLength is long declared && declared > MaxBytes)
        {
            _log?.Warning($"image download: {uri.Host} offers {declared} bytes, more than {MaxBytes}");
            return null;
        }
        await using var stream = await response.Content.ReadAsStreamAsync(cancel);
        return await ReadCapped(stream, cancel);
    }

    // Reads at most MaxBytes; a longer stream is refused rather than cut.
    private async Task<byte[]?> ReadCapped(Stream stream, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel);
            if (n == 0) break;
            if (buffer.Length + n > MaxBytes) { _log?.Warning($"image download: more than {MaxBytes} bytes; refused"); return null; }
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(PngSignature);

    public static bool IsBmp(ReadOnlySpan<byte> bytes) => bytes.Length >= 54 && bytes[0] == 'B' && bytes[1] == 'M';

    /// <summary>Decodes image bytes into a picture; null when they are not an image this accepts.</summary>
    public Texture? Decode(byte[] bytes, string name)
    {
        if (!IsPng(bytes) && !IsBmp(bytes)) { _log?.Warning("image download: the data is not a PNG or BMP picture"); return null; }
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            var info = ImageInfo.FromStream(ms);
            if (info is not { } i) { _log?.Warning("image download: the data is not a picture"); return null; }
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
            {
                _log?.Warning($"image download: a {i.Width} x {i.Height} picture is larger than {MaxSide} pixels a side");
                return null;
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return Texture.FromPixels("promotion:" + name, image.Width, image.Height, image.Data);
        }
        // Whatever a malformed picture makes the decoder throw, it is only a picture that failed.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log?.Warning($"image download: the picture could not be decoded ({e.Message})");
            return null;
        }
    }
}
