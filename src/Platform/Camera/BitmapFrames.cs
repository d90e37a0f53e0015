/*
 * Checks a bitmap's headers against the bytes really there before any pixel is read, then copies
 * row by row into a buffer the caller passes by reference. A refused frame leaves that buffer
 * untouched and gives a reason with zero sizes. Nothing is kept here between calls, so the caller
 * holds the buffer.
 */
namespace Fizzwell.Platform.Camera;

/// <summary>
/// Turns the device-independent bitmaps that FlashCap hands over (a file header, an info header,
/// rows of 24- or 32-bit BGR pixels, bottom-up or top-down) into top-down RGBA.
/// </summary>
public static class BitmapFrames
{
    const int FileHeader = 14;

    public static bool TryToRgba(ReadOnlySpan<byte> bmp, ref byte[] rgba, out int width, out int height, out string? problem)
    {
        width = height = 0;
        if (bmp.Length < FileHeader + 40 || bmp[0] != (byte)'B' || bmp[1] != (byte)'M')
        {
            problem = $"a frame of {bmp.Length} bytes is no bitmap (a compressed or unknown pixel format)";
            return false;
        }
        int offset = I32(bmp, 10);
        int w = I32(bmp, 18), h = I32(bmp, 22);
        int bits = bmp[28] | bmp[29] << 8;
        int compression = I32(bmp, 30);
        bool bottomUp = h > 0;
        h = Math.Abs(h);
        // BI_RGB, or BI_BITFIELDS with the usual masks for 32 bits.
        if ((bits != 24 && bits != 32) || (compression != 0 && !(compression == 3 && bits == 32)))
        {
            problem = $"a frame of {bits} bits a pixel (compression {compression}) is not a format read here";
            return false;
        }
        if (w <= 0 || h <= 0 || w > Engine.Rendering.CameraFrameBuffer.MaxSide || h > Engine.Rendering.CameraFrameBuffer.MaxSide)
        {
            problem = $"a frame claims {w} x {h} pixels";
            return false;
        }
        int bpp = bits / 8;
        // Stored rows are padded to a multiple of 4 bytes: 3 pixels at 24 bits take 9 bytes but
        // step by 12. Being long, it takes the length check below past int range.
        long stride = ((long)w * bpp + 3) & ~3L;
        if (offset < FileHeader + 40 || offset + stride * h > bmp.Length)
        {
            problem = $"a frame of {w} x {h} pixels is cut short ({bmp.Length} bytes)";
            return false;
        }
        int need = w * h * 4;
        // Frames of one size reuse the caller's array.
        if (rgba.Length != need) rgba = new byte[need];
        for (int y = 0; y < h; y++)
        {
            // Bottom-up, output row 0 comes from stored row h - 1; the slice leaves out the
            // padding.
            var row = bmp.Slice(offset + (int)(stride * (bottomUp ? h - 1 - y : y)), w * bpp);
            int o = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                int s = x * bpp;
                rgba[o++] = row[s + 2];
                rgba[o++] = row[s + 1];
                rgba[o++] = row[s];
                rgba[o++] = 255;
            }
        }
        width = w;
        height = h;
        problem = null;
        return true;
    }

    /// <summary>
    /// Little-endian; the top byte carries the sign, so a top-down height reads as negative.
    /// </summary>
    static int I32(ReadOnlySpan<byte> b, int at) => b[at] | b[at + 1] << 8 | b[at + 2] << 16 | b[at + 3] << 24;
}
