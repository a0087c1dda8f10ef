using StbImageSharp;

namespace Zeph.Engine.Rendering;

/// <summary>Decodes PNG and JPEG files to RGBA pixels, rows bottom first.</summary>
internal static class ImageDecoder
{
    private const int MaxPixels = 1 << 26;

    /// <summary>False, with no pixels, for anything but a whole, decodable PNG or JPEG.</summary>
    public static bool TryDecode(byte[] bytes, out int width, out int height, out byte[] pixels)
    {
        width = 0;
        height = 0;
        pixels = [];
        // The decoder also reads other formats and takes truncated files: only whole PNG and JPEG files go to it.
        byte[]? file = PngChunks.WholeFile(bytes) ?? (JpegSegments.AreComplete(bytes) ? bytes : null);
        if (file is null)
            return false;

        ImageResult image;
        try
        {
            ImageInfo? info;
            using (var header = new MemoryStream(file, writable: false))
                info = ImageInfo.FromStream(header);
            if (info is not { Width: > 0, Height: > 0 } || (long)info.Value.Width * info.Value.Height > MaxPixels)
                return false;
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidOperationException)
        {
            return false; // the decoder's answer to a corrupt file
        }

        width = image.Width;
        height = image.Height;
        pixels = image.Data;
        FlipRows(pixels, width * 4, height);
        return true;
    }

    /// <summary>Reverses the row order: the decoder gives the top row first.</summary>
    private static void FlipRows(byte[] pixels, int stride, int height)
    {
        var row = new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var upper = pixels.AsSpan(top * stride, stride);
            var lower = pixels.AsSpan(bottom * stride, stride);
            upper.CopyTo(row);
            lower.CopyTo(upper);
            row.CopyTo(lower);
        }
    }
}
