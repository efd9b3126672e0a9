using Raylib_cs;

namespace Mirovale.Engine.Raylib.Platform;

/// <summary>Reading drawn pixels back: window screenshots and render-target contents.</summary>
internal static unsafe class Capture
{
    /// <summary>Saves what has been drawn into the window so far this frame as a PNG.</summary>
    public static bool SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        try { return ExportImage(img, full); }
        finally { UnloadImage(img); }
    }

    /// <summary>RGBA8 pixels of a texture, row 0 at the top (render targets are flipped upright).</summary>
    public static byte[] ReadTexture(Texture2D tex, bool flip)
    {
        var img = LoadImageFromTexture(tex);
        try
        {
            if (flip) ImageFlipVertical(ref img);
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { UnloadImage(img); }
    }

    /// <summary>RGBA8 pixels of what has been drawn into the window this frame, row 0 at the top.</summary>
    public static byte[] ReadScreen(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        try
        {
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            width = img.Width;
            height = img.Height;
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { UnloadImage(img); }
    }
}
