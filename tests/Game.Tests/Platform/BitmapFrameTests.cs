/*
 * Checks how camera frames are turned into RGBA pixels and how unusable ones are refused. Bitmap
 * builds a tiny frame in memory with a different colour in each pixel, so swapped channels,
 * flipped rows or misread padding show up in the expected bytes. The last test reads the machine's
 * own camera list.
 */
using Fizzwell.Platform.Camera;

namespace Fizzwell.Game.Tests.Platform;

public sealed class BitmapFrameTests
{
    // A 2 x 2 bitmap as FlashCap hands frames over: file header, info header, rows padded to 4 bytes.
    static byte[] Bitmap(int bits, bool bottomUp, int cutBy = 0)
    {
        // At 24 bits a row of 6 bytes is padded to 8; at 32 bits it is 8 already, so both make 70
        // bytes.
        int w = 2, h = 2, bpp = bits / 8, stride = (w * bpp + 3) & ~3;
        var b = new byte[54 + stride * h - cutBy];
        b[0] = (byte)'B'; b[1] = (byte)'M';
        BitConverter.GetBytes(54).CopyTo(b, 10);
        BitConverter.GetBytes(40).CopyTo(b, 14);
        BitConverter.GetBytes(w).CopyTo(b, 18);
        // A negative height marks rows stored from the top down.
        BitConverter.GetBytes(bottomUp ? h : -h).CopyTo(b, 22);
        BitConverter.GetBytes((short)1).CopyTo(b, 26);
        BitConverter.GetBytes((short)bits).CopyTo(b, 28);
        // top row red, green; bottom row blue, white (in BGR)
        byte[][] px = { new byte[] { 0, 0, 255 }, new byte[] { 0, 255, 0 }, new byte[] { 255, 0, 0 }, new byte[] { 255, 255, 255 } };
        for (int y = 0; y < h; y++)
        {
            int row = bottomUp ? h - 1 - y : y;
            for (int x = 0; x < w; x++)
            {
                int at = 54 + row * stride + x * bpp;
                // Leaves out pixels that a cut has removed: with cutBy 5 the array has 65 bytes
                // and the last pixel, at 65, does not fit.
                if (at + 3 > b.Length) continue;
                px[y * w + x].CopyTo(b, at);
            }
        }
        return b;
    }

    [Theory]
    [InlineData(24, true)]
    [InlineData(24, false)]
    [InlineData(32, true)]
    public void A_bitmap_frame_becomes_top_down_RGBA(int bits, bool bottomUp)
    {
        var rgba = Array.Empty<byte>();
        Assert.True(BitmapFrames.TryToRgba(Bitmap(bits, bottomUp), ref rgba, out int w, out int h, out var problem), problem);
        Assert.Equal((2, 2), (w, h));
        // Alpha must be 255 even at 32 bits, where Bitmap leaves the fourth byte at 0.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }, rgba);
    }

    [Theory]
    [InlineData("jpeg", "no bitmap")]
    [InlineData("cut", "cut short")]
    [InlineData("16bit", "not a format read here")]
    public void A_frame_that_is_no_usable_bitmap_is_refused_with_its_reason(string kind, string reason)
    {
        var bytes = kind switch
        {
            "jpeg" => new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0 },
            "cut" => Bitmap(24, true, cutBy: 5),
            _ => Bitmap(24, true),
        };
        // Changes only the depth field of a good 24 bit frame, so the format is the reason for the
        // refusal.
        if (kind == "16bit") BitConverter.GetBytes((short)16).CopyTo(bytes, 28);
        var rgba = Array.Empty<byte>();
        Assert.False(BitmapFrames.TryToRgba(bytes, ref rgba, out _, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void The_webcam_list_is_read_without_throwing_here()
    {
        var list = new FlashCapCameras().Devices;
        // Passes on an empty list too, so no camera is needed.
        Assert.All(list, d => Assert.False(d.isFrontFacing));
    }
}
